namespace Crownhold.Engine.Tweening;

/// <summary>A tween that animates nothing: a delayed call, or a wait.</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween()
        : base(0f, Ease.Linear)
    {
    }

    internal override bool isPooled => true;

    internal void Setup(float duration) => Revive(duration, Ease.Linear);

    private protected override void Render(float loopTime, bool callbacks)
    {
    }
}
