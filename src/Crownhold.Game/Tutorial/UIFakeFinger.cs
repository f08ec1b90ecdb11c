/*
 * Pops the hand in once in Awake, then hands the public fields to FingerMotion on every Update, so
 * a value changed at run time counts from the next Update.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Tutorial;

/// <summary>The tutorial's bobbing hand as a plain decoration placed by authors; it points nowhere.</summary>
[ContentType]
public sealed class UIFakeFinger : Component
{
    public UIRect? finger;
    public float fingerMovementDistance = 20f;
    public float fingerMovementSpeed = 1.5f;
    public UIRect? circle;
    public float circleScale = 0.15f;
    public float circleScaleSpeed = 1.5f;

    private UIRect? rectTransform;
    private Canvas? canvas;

    public UIRect? RectTransform => rectTransform;

    /// <summary>
    /// Looked up once in Awake, so it keeps the old canvas if the object is later moved under
    /// another.
    /// </summary>
    public Canvas? Canvas => canvas;

    protected override void Awake()
    {
        rectTransform = GetComponent<UIRect>();
        FingerMotion.PopIn(transform);
        canvas = GetComponentInParent<Canvas>();
    }

    protected override void Update() =>
        FingerMotion.Animate(finger, fingerMovementDistance, fingerMovementSpeed, circle, circleScale, circleScaleSpeed);
}
