using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>
/// Shrinks a panel (through its transform's scale, so nothing relayouts) until it fits inside its
/// parent with a margin: a small window or a large UI scale keeps the whole panel on screen.
/// </summary>
[ContentType]
public sealed class UIFitInParent : Component
{
    /// <summary>Canvas units kept free on every side.</summary>
    public float margin = 24f;

    /// <summary>The panel never grows beyond its authored size.</summary>
    public float maximumScale = 1f;

    private UIRect? self;

    protected override void Awake() => self = GetComponent<UIRect>();

    protected override void LateUpdate() => Fit();

    /// <summary>The scale the panel would take inside a parent of that size.</summary>
    public static float ScaleFor(Vector2 size, Vector2 parentSize, float margin, float maximumScale)
    {
        if (size.X <= 0 || size.Y <= 0)
        {
            return maximumScale;
        }

        float sx = (parentSize.X - (2 * margin)) / size.X;
        float sy = (parentSize.Y - (2 * margin)) / size.Y;
        return Math.Clamp(MathF.Min(sx, sy), 0.1f, maximumScale);
    }

    private void Fit()
    {
        if (self is null || transform.parent?.sceneObject.GetComponent<UIRect>() is not { } parent)
        {
            return;
        }

        var r = self.rect;
        var p = parent.rect;
        float s = ScaleFor(new Vector2(r.width, r.height), new Vector2(p.width, p.height), margin, maximumScale);
        var current = transform.localScale;
        if (MathF.Abs(current.X - s) > 1e-4f || MathF.Abs(current.Y - s) > 1e-4f)
        {
            transform.localScale = new Vector3(s, s, 1f);
        }
    }
}
