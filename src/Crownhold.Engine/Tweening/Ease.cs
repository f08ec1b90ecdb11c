namespace Crownhold.Engine.Tweening;

/// <summary>
/// Named easing curves (Robert Penner's formulas). Tweens ease with <see cref="OutQuad"/> unless told
/// otherwise; sequences and delayed calls run linearly.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>A caller's own curve (set with SetEase(Func&lt;float, float&gt;)).</summary>
    Custom,
}
