namespace Crownhold.Engine.Tweening;

/// <summary>A tween that animates nothing: a delayed call, or a wait.</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween(float duration)
        : base(duration, Ease.Linear)
    {
    }

    private protected override void Render(float loopTime, bool callbacks)
    {
    }
}
