namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// Lays a run down in a recording frame by frame: the inputs given before each frame and its length
/// (quiet frames of one length folded into one step), a state checksum every
/// <see cref="CheckpointFrames"/> frames and one on the frame each night's card comes up.
/// </summary>
public sealed class RecordingWriter(InputRecording recording)
{
    /// <summary>Frames between two state checkpoints.</summary>
    public const int CheckpointFrames = 60;

    private readonly NightEndWatch watch = new();

    public InputRecording recording { get; } = recording;

    public long frame { get; private set; }

    /// <summary>Call after each whole frame with the inputs given before it and its length.</summary>
    public void Frame(IReadOnlyList<RecordedInput> inputs, float frameTime)
    {
        frame++;
        var steps = recording.steps;
        if (inputs.Count == 0 && steps.Count > 0 && steps[^1] is var last && last.frameTime == frameTime)
        {
            steps[^1] = last with { frames = last.frames + 1 };
        }
        else
        {
            steps.Add(new RecordedStep([.. inputs], 1, frameTime));
        }

        if (frame % CheckpointFrames == 0)
        {
            recording.checksums.Add(new NightChecksum(0, frame, StateChecksum.Compute()));
        }

        if (watch.JustEnded())
        {
            recording.checksums.Add(new NightChecksum(watch.nightsEnded, frame, StateChecksum.Compute()));
        }
    }
}
