using System.Numerics;

namespace Crownhold.Engine.Input;

/// <summary>One pointer: the mouse (id -1) or a touch.</summary>
public struct Pointer
{
    public int id;

    /// <summary>Pixels from the bottom left of the window.</summary>
    public Vector2 position;
    public bool down;
    public bool pressedThisFrame;
    public bool releasedThisFrame;
}
