namespace Crownhold.Engine.Animation;

/// <summary>A set of states and transitions that runs on its own (the controller's base, or a layer).</summary>
public interface IAnimatorMachine
{
    List<AnimatorState> States { get; }

    List<AnimatorTransition> Transitions { get; }

    string DefaultState { get; }
}
