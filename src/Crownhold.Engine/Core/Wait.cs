namespace Crownhold.Engine.Core;

/// <summary>The waits a routine can yield.</summary>
public static class Wait
{
    /// <summary>Resumes at the end of this frame, after rendering.</summary>
    public static readonly WaitMarker EndOfFrame = new("EndOfFrame");

    /// <summary>Resumes at the next physics step, before the simulation advances.</summary>
    public static readonly WaitMarker PhysicsStep = new("PhysicsStep");

    /// <summary>Resumes on the first frame at least this many game seconds later.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Resumes on the first frame at least this many real seconds later (ignores the time scale).</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>Resumes on the first frame on which the condition is true (checked once per frame).</summary>
    public static WaitUntilCondition Until(Func<bool> condition) => new(condition);

    /// <summary>Resumes on the first frame on which the condition is false.</summary>
    public static WaitUntilCondition While(Func<bool> condition) => new(() => !condition());
}

internal enum RoutineKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
    EndOfFrame,
    PhysicsStep,
    Routine,
}
