using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>Tints the main light for the night and back for the day. Only its entry points exist so far.</summary>
[ContentType]
public sealed class LightController : SingletonComponent<LightController>
{
    public void SetDay()
    {
    }

    public void SetNight(float timeToNight) => _ = timeToNight;
}
