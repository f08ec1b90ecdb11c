namespace Crownhold.Engine.Core;

/// <summary>What a routine yields to wait. Yielding null waits for the next frame; yielding another
/// IEnumerator runs it as a nested routine; yielding a RoutineHandle waits for that routine to end.</summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction()
    {
    }
}

public sealed class WaitSeconds : WaitInstruction
{
    public WaitSeconds(float seconds, bool realTime)
    {
        this.seconds = seconds;
        this.realTime = realTime;
    }

    public float seconds { get; }

    public bool realTime { get; }
}

public sealed class WaitUntilCondition : WaitInstruction
{
    public WaitUntilCondition(Func<bool> condition) => this.condition = condition;

    public Func<bool> condition { get; }
}

public sealed class WaitMarker : WaitInstruction
{
    internal WaitMarker(string kind) => this.kind = kind;

    internal string kind { get; }

    public override string ToString() => kind;
}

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

/// <summary>A running routine; pass it to StopRoutine, or yield it to wait for its end.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<System.Collections.IEnumerator> stack = new(2);
    internal RoutineKind kind;
    internal double resumeAt;
    internal int notBeforeFrame;
    internal Func<bool>? condition;
    internal RoutineHandle? waitingFor;

    internal RoutineHandle(Component owner) => this.owner = owner;

    public Component owner { get; }

    /// <summary>False once the routine has finished or was stopped.</summary>
    public bool isRunning { get; internal set; } = true;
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
