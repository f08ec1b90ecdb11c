namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>Why the autoplayer could not go on (a screen that never came, a king who cannot move).</summary>
public sealed class AutoplayStuckException(string message) : Exception(message);
