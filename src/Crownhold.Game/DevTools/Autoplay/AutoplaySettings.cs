namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>What an autoplay run is asked to do.</summary>
public sealed record AutoplaySettings(string kingdom, AutoplayStrategy strategy, int nights, int seed, string contentHash);
