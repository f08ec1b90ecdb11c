namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>A run of frames of the same length, preceded by the inputs given before the first of them.</summary>
public sealed record RecordedStep(IReadOnlyList<RecordedInput> inputs, int frames, float frameTime);
