namespace Crownhold.Engine.UI;

[Core.ContentType]
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is scaleFactor screen pixels.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the screen, blending width and height matching.</summary>
    ScaleWithScreenSize,

    /// <summary>The whole reference resolution fits on the screen (the tighter side decides); the canvas grows along the other side.</summary>
    Expand,
}
