namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>The checksum of the game's state when a night ended, at the frame it ended.</summary>
public sealed record NightChecksum(int night, long frame, string checksum);
