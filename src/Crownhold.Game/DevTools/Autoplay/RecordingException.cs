namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>Why a recording cannot be replayed: unreadable, cut short, or made on other content.</summary>
public sealed class RecordingException(string message) : Exception(message);
