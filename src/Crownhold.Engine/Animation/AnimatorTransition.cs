using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>A move from one state (or from any state) to another when its conditions hold.</summary>
[ContentType]
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; empty or "Any" for any state.</summary>
    public string from = string.Empty;

    public string to = string.Empty;

    /// <summary>All must hold; triggers used here are consumed when the transition is taken.</summary>
    public List<AnimatorCondition> conditions = [];

    /// <summary>Waits until the state's normalised time reaches exitTime.</summary>
    public bool hasExitTime;

    public float exitTime = 1f;

    /// <summary>Cross-fade seconds.</summary>
    public float duration = 0.1f;

    /// <summary>From any state: may it re-enter the state it is already in.</summary>
    public bool canTransitionToSelf;

    internal bool IsFromAny => from.Length == 0 || from == "Any";
}
