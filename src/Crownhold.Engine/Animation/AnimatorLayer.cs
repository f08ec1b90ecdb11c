using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>
/// A machine played over the base one: its clips override the bones they key (an upper-body draw
/// over a run, say), scaled by the layer's weight. A state without a clip leaves the bones alone.
/// </summary>
[ContentType]
public sealed class AnimatorLayer : IAnimatorMachine
{
    public string name = string.Empty;
    public float weight = 1f;
    public List<AnimatorState> states = [];
    public List<AnimatorTransition> transitions = [];
    public string defaultState = string.Empty;

    List<AnimatorState> IAnimatorMachine.States => states;

    List<AnimatorTransition> IAnimatorMachine.Transitions => transitions;

    string IAnimatorMachine.DefaultState => defaultState;
}
