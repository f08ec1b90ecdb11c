using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;

namespace Crownhold.Game.Core;

/// <summary>Shrinks an object away when a night starts and, unless told otherwise, grows it back when the night is over.</summary>
[ContentType]
public sealed class HideOnNight : Component
{
    public Transform? target;

    /// <summary>False leaves the object hidden after the first night.</summary>
    public bool isShowAfterNight = true;

    private const float seconds = 0.3f;

    private Vector3 startScale;
    private Level? level;
    private Transform? shrunk;

    public Vector3 StartScale => startScale;

    public void Hide()
    {
        if (shrunk is null)
        {
            return;
        }

        Tween.Kill(shrunk);
        shrunk.TweenScale(Vector3.Zero, seconds).SetEase(Ease.InBack);
    }

    public void Show()
    {
        if (shrunk is null || !isShowAfterNight)
        {
            return;
        }

        Tween.Kill(shrunk);
        shrunk.TweenScale(startScale, seconds).SetEase(Ease.OutBack);
    }

    protected override void Awake()
    {
        level = Level.Instance;
        if (level is not null)
        {
            level.OnNightStart += Hide;
            level.OnNightEnd += Show;
        }

        shrunk = target ?? transform;
        startScale = shrunk.localScale;
    }

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnNightStart -= Hide;
            level.OnNightEnd -= Show;
        }
    }
}
