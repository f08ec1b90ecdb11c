namespace Crownhold.Engine.Navigation;

public enum NavPathState
{
    /// <summary>Not started, or handed back for reuse.</summary>
    Idle,

    /// <summary>Computed or being computed; its callback has not run yet.</summary>
    Pending,

    /// <summary>Its callback has run.</summary>
    Complete,

    /// <summary>Dropped before its callback ran; the callback never runs.</summary>
    Cancelled,
}
