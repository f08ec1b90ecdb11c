namespace Crownhold.Engine.Core;

/// <summary>
/// The points of the frame where engine systems run, in frame order:
/// 1 Input; 2 time; 3 physics steps; 4 Avoidance; 5 Start and Update; 6 routines; 7 Tweens;
/// 8 PathCallbacks; Animation; 9 LateUpdate, then Layout; 10 Render; 11 end of frame.
/// </summary>
public enum FramePhase
{
    /// <summary>Input is polled and UI pointer events are dispatched.</summary>
    Input,

    /// <summary>The local avoidance simulation steps once.</summary>
    Avoidance,

    /// <summary>Tweens and delayed calls advance.</summary>
    Tweens,

    /// <summary>Completed path queries call back.</summary>
    PathCallbacks,

    /// <summary>Animators and animation graphs write bone transforms, before LateUpdate.</summary>
    Animation,

    /// <summary>UI layouts are rebuilt, after LateUpdate.</summary>
    Layout,

    /// <summary>3D, then world-space canvases, then screen canvases.</summary>
    Render,

    /// <summary>After end-of-frame routines, before deferred destroys.</summary>
    EndOfFrame,
}

/// <summary>An engine service that lives with the runtime and hooks into frame phases.</summary>
public interface IEngineSystem
{
    /// <summary>Called once when the system is added; register phase callbacks here.</summary>
    void Attach(EngineRuntime runtime);
}

/// <summary>The physics simulation, run inside each fixed step after FixedUpdate and physics-step routines.</summary>
public interface IPhysicsSimulation
{
    /// <summary>Steps bodies, copies poses back to transforms and raises trigger callbacks.</summary>
    void Simulate(float fixedDeltaTime);
}
