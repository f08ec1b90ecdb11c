using Crownhold.Engine.Core;

namespace Crownhold.Game.Analytics;

/// <summary>
/// The first-run funnel: numbered steps, each reported once over the life of the installation and
/// only in order. The number of the next expected step is saved under "FlowId".
/// </summary>
public static class FlowAnalytics
{
    public const string FlowIdKey = "FlowId";

    /// <summary>The number of the next step that may be reported.</summary>
    public static int CurrentFlowId => State?.currentflowId ?? 0;

    /// <summary>Loads the saved counter; runs once at start-up, before the first scene.</summary>
    public static void Init()
    {
        if (State is { } state)
        {
            state.Load();
        }
    }

    public static bool IsEventRequired(int flowId) => flowId == CurrentFlowId;

    /// <summary>Reports the step if it is the next one expected; a step out of turn is dropped.</summary>
    public static void Send(string stage, int flowId)
    {
        var state = State;
        if (state is null || flowId != state.currentflowId)
        {
            return;
        }

        AnalyticsManager.SendEvent("flow", "stage", stage);
        state.currentflowId++;
        var store = EngineRuntime.Current!.settings;
        store.SetInt(FlowIdKey, state.currentflowId);
        store.Flush();
    }

    // The counter belongs to the running game, so it lives with the runtime rather than in a static.
    private static FlowState? State => EngineRuntime.Current?.GetSystem<FlowState>();

    private sealed class FlowState : IEngineSystem
    {
        public int currentflowId;

        private EngineRuntime? runtime;

        public void Attach(EngineRuntime runtime)
        {
            this.runtime = runtime;
            Load();
        }

        public void Load() => currentflowId = runtime?.settings.GetInt(FlowIdKey, 0) ?? 0;
    }
}
