using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>Switches its stage machine between day and night with the debug key; a won night simply
/// leads to the next day.</summary>
[ContentType]
public sealed class MainGameMode : GameMode
{
    public GameFlow? flow;

    public void StartDay() => flow?.SwitchStage(new DayStage(StartNight));

    public void StartNight()
    {
        if (flow is not null)
        {
            flow.SwitchStage(new NightStage(flow, StartDay, static () => { }));
        }
    }

    protected override void Update()
    {
        if (flow is null || !DebugKeys.IsPressed('Y'))
        {
            return;
        }

        if (flow.CurrentStage is DayStage)
        {
            StartNight();
        }
        else
        {
            StartDay();
        }
    }
}
