namespace Crownhold.Engine.Core;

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
