namespace Crownhold.Engine.Rendering;

/// <summary>A see-through thing to draw after the solid ones, farthest first.</summary>
public struct TransparentItem
{
    public TransparentKind kind;

    /// <summary>Where the thing is, in the list its kind names.</summary>
    public int index;

    /// <summary>The squared distance from the camera.</summary>
    public float distance;
}
