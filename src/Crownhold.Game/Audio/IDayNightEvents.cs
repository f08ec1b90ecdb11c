namespace Crownhold.Game.Audio;

/// <summary>The level's day and night announcements, as the music follows them.</summary>
public interface IDayNightEvents
{
    event Action? OnDayStart;

    event Action? OnNightStart;
}
