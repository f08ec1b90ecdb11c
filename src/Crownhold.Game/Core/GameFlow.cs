using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>The stage machine of a kingdom: day, night, day... Starts the first day on its first frame.</summary>
[ContentType]
public sealed class GameFlow : SingletonComponent<GameFlow>
{
    private GameStage? currentStage;

    public GameStage? CurrentStage => currentStage;

    public void StartDay() => SwitchStage(new DayStage(StartNight));

    public void StartNight() => SwitchStage(new NightStage(this, NightEnded, static () => { }));

    /// <summary>Ends the current stage, then starts the new one.</summary>
    public void SwitchStage<T>(T stage)
        where T : GameStage
    {
        currentStage?.End();
        currentStage = stage;
        stage.Start(null);
    }

    protected override void Start() => StartDay();

    protected override void Update()
    {
        if (DebugKeys.IsPressed('Y'))
        {
            if (currentStage is DayStage)
            {
                StartNight();
            }
            else
            {
                StartDay();
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        if (currentStage is NightStage night)
        {
            night.SavePlayTime();
        }
    }

    /// <summary>A won night's result was closed: the next day. The tutorial's last night never gets here:
    /// the night shows the defended kingdom instead, and its card opens the main kingdom.</summary>
    private void NightEnded() => StartDay();
}
