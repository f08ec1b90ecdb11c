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

internal static class UIAlignmentExtensions
{
    /// <summary>0, 0.5 or 1 along x (left to right).</summary>
    public static float X(this UIAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0, 0.5 or 1 along y, where 1 is the top (canvas y grows upward).</summary>
    public static float Y(this UIAlignment a) => 1f - ((int)a / 3 * 0.5f);
}
