using Crownhold.Engine.Core;

namespace Crownhold.Engine.Input;

/// <summary>Polls the backend and builds the frame's input state first thing in the frame (input phase, order 0).</summary>
public sealed class InputSystem : IEngineSystem
{
    public InputState state { get; } = new();

    /// <summary>The device backend; null in headless runs (only injected input).</summary>
    public IInputBackend? backend { get; set; }

    public void Attach(EngineRuntime runtime) => runtime.AddPhaseCallback(FramePhase.Input, Poll, 0);

    private void Poll()
    {
        backend?.Poll(state);
        state.BeginFrame();
    }
}
