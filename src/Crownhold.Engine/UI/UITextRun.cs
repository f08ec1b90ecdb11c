using System.Numerics;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.UI;

/// <summary>A line of text to draw: top-left corner in screen pixels, pixel size, colours and outline.</summary>
public struct UITextRun
{
    public UIFont font;
    public string text;
    public Vector2 position;
    public float pixelSize;

    /// <summary>Extra pixels after each glyph (outlined text is spaced so outlines do not merge).</summary>
    public float spacingPixels;

    /// <summary>Degrees clockwise on screen.</summary>
    public float rotation;
    public Color color;
    public float outlinePixels;
    public Color outlineColor;
    public Vector2 shadowOffsetPixels;
    public Color shadowColor;
    public bool shadow;

    /// <summary>The size changes from frame to frame (a scale animation): a near font size will do.</summary>
    public bool animated;
}
