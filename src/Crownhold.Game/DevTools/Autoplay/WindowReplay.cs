using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// Plays a recording back in a window: the window's own devices are shut out and the recorded inputs go
/// in instead, frame by frame, with the recorded frame lengths; every checksum is checked on its frame.
/// </summary>
public sealed class WindowReplay
{
    private readonly EngineRuntime runtime;
    private readonly InputRecording recording;
    private readonly RecordedInputPlayer player;
    private int step;
    private int frameInStep;

    public WindowReplay(EngineRuntime runtime, InputRecording recording)
    {
        this.runtime = runtime;
        this.recording = recording;
        player = new RecordedInputPlayer(runtime);
        checker = new ReplayChecker(recording);
        runtime.AddPhaseCallback(FramePhase.Input, GiveFrame, order: -2);
        runtime.AddPhaseCallback(FramePhase.Input, KeepWindow, order: 5);
    }

    public ReplayChecker checker { get; }

    /// <summary>Whether every recorded frame has been played (or the replay went its own way).</summary>
    public bool done => step >= recording.steps.Count || checker.divergence is not null;

    /// <summary>The length of the frame about to run, as recorded.</summary>
    public float NextFrameTime(float measured)
    {
        SkipEmptySteps();
        return step < recording.steps.Count && recording.steps[step].frameTime > 0f ? recording.steps[step].frameTime : measured;
    }

    public void AfterFrame()
    {
        checker.AfterFrame();
        if (step < recording.steps.Count && ++frameInStep >= recording.steps[step].frames)
        {
            step++;
            frameInStep = 0;
        }

        SkipEmptySteps();
        if (done)
        {
            runtime.quitRequested = true;
        }
    }

    /// <summary>Inputs left after the last frame (a recording cut off mid-frame) come with no frames.</summary>
    private void SkipEmptySteps()
    {
        while (step < recording.steps.Count && recording.steps[step].frames == 0)
        {
            step++;
        }
    }

    /// <summary>The window's devices are shut out; the step's inputs go in before its first frame.</summary>
    private void GiveFrame()
    {
        runtime.GetSystem<InputSystem>().backend = null;
        runtime.GetSystem<UISystem>().pointerSource = null;
        SkipEmptySteps();
        if (frameInStep == 0 && step < recording.steps.Count)
        {
            foreach (var input in recording.steps[step].inputs)
            {
                player.Give(input);
            }
        }
    }

    /// <summary>The recorded focus and drawn size hold, whatever the replaying window has.</summary>
    private void KeepWindow()
    {
        runtime.isFocused = player.focused;
        if (player.screenSize is { } size)
        {
            runtime.GetSystem<UISystem>().screenSize = size;
        }
    }
}
