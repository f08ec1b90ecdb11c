using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Tutorial;

/// <summary>The pointing hand's bob and its circle's pulse, shared by the tutorial finger and the decorative one.</summary>
internal static class FingerMotion
{
    public static void Animate(UIRect? finger, float distance, float speed, UIRect? circle, float circleScale, float circleScaleSpeed)
    {
        float t = Time.time;
        if (finger is not null)
        {
            finger.anchoredPosition = new Vector2(0f, distance * MathF.Sin(t * speed * MathF.PI));
        }

        if (circle is not null)
        {
            circle.transform.localScale = new Vector3(1f + (circleScale * MathF.Sin(t * circleScaleSpeed * MathF.PI)));
        }
    }

    /// <summary>Grows the hand from nothing, as it appears.</summary>
    public static void PopIn(Transform node)
    {
        node.localScale = Vector3.Zero;
        node.TweenScale(1f, 0.3f).SetEase(Ease.OutCirc);
    }
}
