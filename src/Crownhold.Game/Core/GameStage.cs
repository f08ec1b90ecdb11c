namespace Crownhold.Game.Core;

/// <summary>A stage of the kingdom's cycle: the day or the night.</summary>
public abstract class GameStage
{
    /// <summary>Set once the stage has ended.</summary>
    public bool ended;

    /// <summary>Called once when the stage ends.</summary>
    public Action? onEnd;

    public void Start(Action? onStageEnd)
    {
        ended = false;
        onEnd = onStageEnd;
        OnStart();
    }

    /// <summary>Ends the stage; a second call does nothing.</summary>
    public void End()
    {
        if (ended)
        {
            return;
        }

        ended = true;
        OnEnd();
        onEnd?.Invoke();
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnEnd()
    {
    }
}
