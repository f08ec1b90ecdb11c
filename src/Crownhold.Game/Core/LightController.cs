using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Tweening;

namespace Crownhold.Game.Core;

/// <summary>
/// Tints the kingdom's main light towards the night colour while the night countdown runs, and back
/// to white when a day starts. Either tint cancels the other.
/// </summary>
[ContentType]
public sealed class LightController : SingletonComponent<LightController>
{
    /// <summary>The kingdom's main light.</summary>
    public Light? lightSource;

    public Color nightColor = new(0f, 0f, 1f, 1f);

    private const float dayTintSeconds = 0.3f;

    private float timer = 3f;

    private Sequence? seqNight;
    private Sequence? seqDay;

    /// <summary>Seconds of the last night tint.</summary>
    public float NightTintSeconds => timer;

    /// <summary>The running night tint, if any.</summary>
    public Sequence? NightTint => seqNight;

    /// <summary>The running day tint, if any.</summary>
    public Sequence? DayTint => seqDay;

    public void SetNight(float timeToNight)
    {
        seqDay?.Kill();
        seqDay = null;
        timer = timeToNight;
        seqNight?.Kill();
        seqNight = Tint(nightColor, timer);
    }

    public void SetDay()
    {
        seqNight?.Kill();
        seqNight = null;
        seqDay?.Kill();
        seqDay = Tint(Color.white, dayTintSeconds);
    }

    private Sequence? Tint(Color to, float seconds)
    {
        var light = lightSource;
        if (light is null)
        {
            return null;
        }

        return Tween.Sequence()
            .Append(Tween.To(() => light.color, c => light.color = c, to, seconds).SetTarget(light))
            .SetLink(sceneObject);
    }
}
