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
