namespace Crownhold.Engine.UI;

/// <summary>Where a child, a text or a group's content sits inside its box.</summary>
[Core.ContentType]
public enum UIAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>How an image fills its rectangle.</summary>
[Core.ContentType]
public enum UIImageType
{
    Simple,
    Sliced,
    Filled,
}

[Core.ContentType]
public enum UIFillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

[Core.ContentType]
public enum CanvasRenderMode
{
    ScreenSpace,
    WorldSpace,
}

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

[Core.ContentType]
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

[Core.ContentType]
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Spacing inside a layout group's box, in canvas units.</summary>
[Core.ContentType]
public struct UIPadding
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public UIPadding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public static UIPadding All(float value) => new(value, value, value, value);

    public readonly float Horizontal => left + right;

    public readonly float Vertical => top + bottom;
}

internal static class UIAlignmentExtensions
{
    /// <summary>0, 0.5 or 1 along x (left to right).</summary>
    public static float X(this UIAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0, 0.5 or 1 along y, where 1 is the top (canvas y grows upward).</summary>
    public static float Y(this UIAlignment a) => 1f - ((int)a / 3 * 0.5f);
}
