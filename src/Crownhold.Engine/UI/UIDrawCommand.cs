namespace Crownhold.Engine.UI;

/// <summary>One step of drawing a canvas: a run of triangles or a text line, with an optional clip.</summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    public UITexture? texture;
    public int start;
    public int count;
    public int textIndex;
    public bool clipped;

    /// <summary>Clip rectangle in screen pixels (y down).</summary>
    public UIRectArea clip;
}
