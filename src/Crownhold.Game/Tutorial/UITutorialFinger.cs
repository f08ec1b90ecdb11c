using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.UI;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tutorial;

/// <summary>
/// A bobbing hand with a pulsing circle laid over a button of any screen. It is a node no screen
/// declares, so the next screen switch or append hides it; the tutorial shows it again before pointing.
/// </summary>
[ContentType]
public sealed class UITutorialFinger : UINode
{
    /// <summary>The hand; its tip sits at the node's pivot and it points down at angle 0.</summary>
    public UIRect? finger;

    /// <summary>Bob amplitude in canvas units.</summary>
    public float fingerMovementDistance = 20f;

    /// <summary>Bob frequency in half-cycles per second.</summary>
    public float fingerMovementSpeed = 1.5f;

    public UIRect? circle;

    /// <summary>Pulse amplitude, relative to the circle's size.</summary>
    public float circleScale = 0.15f;

    public float circleScaleSpeed = 1.5f;

    private UIRect? rectTransform;
    private Canvas? canvas;

    /// <summary>
    /// Places the hand over the target's centre plus the offset (x and y, canvas units), turned by the
    /// angle (degrees, counter-clockwise; −90 makes a downward hand point left). An offset that would
    /// put the hand off the canvas is mirrored, with the angle.
    /// </summary>
    public void PointTo(UIRect target, Vector3 offset, float angleOffset, bool showCircle)
    {
        FingerMotion.PopIn(transform);
        canvas ??= GetComponentInParent<Canvas>();
        var p = canvas is null ? target.GetCenterPoint() : canvas.transform.InverseTransformPoint(target.GetCenterPoint());

        // A hand set beside a button at the canvas's edge would leave the screen: it goes to the
        // button's other side instead, turned the other way.
        float halfWidth = canvas is null ? float.MaxValue : canvas.rect.rect.width * 0.5f;
        if (MathF.Abs(p.X + offset.X) > halfWidth && MathF.Abs(p.X - offset.X) <= halfWidth)
        {
            offset.X = -offset.X;
            angleOffset = -angleOffset;
        }

        transform.rotation = Rotations.Euler(0f, 0f, angleOffset);
        if (rectTransform is not null)
        {
            rectTransform.anchoredPosition = new Vector2(offset.X + p.X, offset.Y + p.Y);
        }

        circle?.sceneObject.SetActive(showCircle);
    }

    protected override void Awake() => rectTransform = GetComponent<UIRect>();

    protected override void Update() =>
        FingerMotion.Animate(finger, fingerMovementDistance, fingerMovementSpeed, circle, circleScale, circleScaleSpeed);
}
