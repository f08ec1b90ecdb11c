namespace Crownhold.Game.UI;

/// <summary>What a choice row of the settings screen sets.</summary>
public enum SettingsOption
{
    Fullscreen,
    WindowSize,
    FrameRate,
    UIScale,
    FrameTime,
}
