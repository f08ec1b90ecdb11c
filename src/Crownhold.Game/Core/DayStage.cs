using Crownhold.Game.UI;

namespace Crownhold.Game.Core;

/// <summary>The day: the day screen is up and the level waits for the player to call the night.</summary>
public sealed class DayStage : GameStage
{
    public readonly Action onNightRequest;

    private Level? level;

    public DayStage(Action onNightRequest) => this.onNightRequest = onNightRequest;

    protected override void OnStart()
    {
        UIController.Instance?.SwitchScreen<UIMainScreen>();
        level = Level.Instance;
        if (level is null)
        {
            return;
        }

        level.OnNightRequested += OnNightRequested;
        level.DayStarted();
    }

    protected override void OnEnd()
    {
        if (level is not null)
        {
            level.OnNightRequested -= OnNightRequested;
        }
    }

    private void OnNightRequested() => onNightRequest();
}
