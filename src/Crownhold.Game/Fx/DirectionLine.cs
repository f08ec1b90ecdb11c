using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Tweening;

namespace Crownhold.Game.Fx;

/// <summary>
/// A row of arrows that light up one after another, again and again, to show the way. Each run of the
/// row is its own timeline, so with a short <see cref="repeat"/> runs overlap.
/// </summary>
[ContentType]
public sealed class DirectionLine : Component
{
    // A sprite's opacity, shared by every arrow's fade: the tweens capture nothing.
    private static readonly TweenAccessor<float> Alpha =
        TweenAccessor<float>.Of<SpriteRenderer>(static a => a.color.a, static (a, value) => a.color = a.color with { a = value });

    /// <summary>The arrows in the order they light up.</summary>
    public List<SpriteRenderer> arrows = [];

    /// <summary>Seconds between the starts of two neighbouring arrows.</summary>
    public float speedLine = 0.2f;

    /// <summary>Seconds one arrow takes to appear.</summary>
    public float speedArrow = 0.2f;

    /// <summary>Seconds between two runs of the row.</summary>
    public float repeat = 3f;

    private float stepAlpha;
    private float stepScale;
    private Sequence? loop;

    protected override void Start()
    {
        if (arrows.Count == 0)
        {
            Log.Error($"DirectionLine '{name}' has no arrows; it shows nothing.");
            return;
        }

        stepAlpha = arrows[0].color.a;
        stepScale = arrows[0].transform.localScale.X;
        foreach (var arrow in arrows)
        {
            arrow.transform.localScale = Vector3.Zero;
        }

        loop = Tween.Sequence()
            .AppendCallback(ArrowLine)
            .AppendInterval(repeat)
            .SetLoops(-1)
            .SetTarget(this);
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        foreach (var arrow in arrows)
        {
            Tween.Kill(arrow.transform);
            Tween.Kill(arrow);
        }

        loop = null;
    }

    /// <summary>One run of the row: every arrow pops in at its turn, then fades and shrinks away.</summary>
    private void ArrowLine()
    {
        // The runs repeat all night long: their tweens go back to the pool when a run ends.
        var row = Tween.Sequence().AppendInterval(0.05f).SetTarget(this).SetRecyclable();
        for (int k = 0; k < arrows.Count; k++)
        {
            var arrow = arrows[k];
            float at = k * speedLine;
            row.Insert(at, arrow.transform.TweenScale(stepScale, speedArrow).SetEase(Ease.OutBack).SetRecyclable());
            row.Insert(at, Fade(arrow, stepAlpha, speedArrow));
            row.Insert(at + speedArrow, Fade(arrow, 0f, 2f));
            row.Insert(at + speedArrow, arrow.transform.TweenScale(0f, 3f).SetRecyclable());
        }
    }

    private static Tweener<float> Fade(SpriteRenderer arrow, float to, float duration) =>
        Tween.To(arrow, Alpha, to, duration).SetRecyclable();
}
