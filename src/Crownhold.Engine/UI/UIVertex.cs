using System.Numerics;

namespace Crownhold.Engine.UI;

/// <summary>One vertex of UI geometry, in screen pixels (y down) with an 8-bit RGBA colour.</summary>
public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;
    public byte r;
    public byte g;
    public byte b;
    public byte a;
}
