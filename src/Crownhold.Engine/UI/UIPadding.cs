/*
 * Keeps four edge amounts and sums opposite pairs on demand, so the totals follow later writes to
 * the fields; negative values pass through unchecked.
 */
namespace Crownhold.Engine.UI;

/// <summary>Spacing inside a layout group's box, in canvas units.</summary>
[Core.ContentType]
public struct UIPadding
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    /// <summary>
    /// The order is left, right, top, bottom, not clockwise.
    /// </summary>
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
