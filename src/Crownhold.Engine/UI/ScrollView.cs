using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>
/// Moves a content rect inside a viewport by dragging and the wheel, with inertia after a fling, and
/// keeps it within bounds. Put a <see cref="RectMask"/> on the viewport to clip the content.
/// </summary>
[ContentType]
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    public UIRect? content;

    /// <summary>The visible window (this object's rect when not set).</summary>
    public UIRect? viewport;
    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;

    /// <summary>Fraction of the fling speed kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    private Vector2 velocity;
    private bool dragging;

    public Vector2 Velocity => velocity;

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            var range = Range();
            var p = content?.anchoredPosition ?? Vector2.Zero;
            return new Vector2(range.X > 0 ? -p.X / range.X : 0, range.Y > 0 ? p.Y / range.Y : 0);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        var d = ToCanvas(e);
        MoveBy(d);
        float dt = Time.unscaledDeltaTime > 0 ? Time.unscaledDeltaTime : 1f / 60f;
        velocity = Vector2.Lerp(velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        var step = new Vector2(0, -e.wheel * scrollSensitivity);
        if (!vertical && horizontal)
        {
            step = new Vector2(e.wheel * scrollSensitivity, 0);
        }

        velocity = Vector2.Zero;
        MoveBy(step);
    }

    protected override void LateUpdate()
    {
        if (dragging || !inertia || velocity == Vector2.Zero)
        {
            return;
        }

        float dt = Time.unscaledDeltaTime;
        velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
        if (velocity.Length() < 1f)
        {
            velocity = Vector2.Zero;
            return;
        }

        var before = content?.anchoredPosition ?? Vector2.Zero;
        MoveBy(velocity * dt);
        var after = content?.anchoredPosition ?? Vector2.Zero;
        if (after.X == before.X)
        {
            velocity.X = 0;
        }

        if (after.Y == before.Y)
        {
            velocity.Y = 0;
        }
    }

    /// <summary>Moves the content by a canvas-unit offset, clamped so it never leaves the viewport.</summary>
    public void MoveBy(Vector2 delta)
    {
        if (content is null)
        {
            return;
        }

        if (!horizontal)
        {
            delta.X = 0;
        }

        if (!vertical)
        {
            delta.Y = 0;
        }

        var range = Range();
        var p = content.anchoredPosition + delta;
        p.X = Math.Clamp(p.X, -range.X, 0);
        p.Y = Math.Clamp(p.Y, 0, range.Y);
        content.anchoredPosition = p;
    }

    /// <summary>How far the content can move right-to-left and upward (content larger than the view).</summary>
    private Vector2 Range()
    {
        var view = viewport ?? GetComponent<UIRect>();
        if (content is null || view is null)
        {
            return Vector2.Zero;
        }

        return Vector2.Max(Vector2.Zero, content.rect.size - view.rect.size);
    }

    private Vector2 ToCanvas(PointerEventData e)
    {
        float s = e.canvas?.scale ?? 1f;
        return new Vector2(e.delta.X / s, -e.delta.Y / s);
    }
}
