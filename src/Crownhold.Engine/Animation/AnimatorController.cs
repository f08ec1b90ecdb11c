using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

/// <summary>An animation state machine asset: parameters, states and transitions, and layers over them.</summary>
[ContentType]
public sealed class AnimatorController : Asset, IAnimatorMachine
{
    public List<AnimatorParameter> parameters = [];
    public List<AnimatorState> states = [];
    public List<AnimatorTransition> transitions = [];

    /// <summary>The state entered first; empty for the first state.</summary>
    public string defaultState = string.Empty;

    /// <summary>Machines played over this one, in order.</summary>
    public List<AnimatorLayer> layers = [];

    List<AnimatorState> IAnimatorMachine.States => states;

    List<AnimatorTransition> IAnimatorMachine.Transitions => transitions;

    string IAnimatorMachine.DefaultState => defaultState;

    internal int IndexOfState(string stateName) => AnimatorMachines.IndexOfState(this, stateName);

    internal int DefaultStateIndex => AnimatorMachines.DefaultStateIndex(this);
}

internal static class AnimatorMachines
{
    public static int IndexOfState(IAnimatorMachine machine, string stateName)
    {
        var states = machine.States;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].name == stateName)
            {
                return i;
            }
        }

        return -1;
    }

    public static int DefaultStateIndex(IAnimatorMachine machine) =>
        machine.DefaultState.Length == 0 ? (machine.States.Count > 0 ? 0 : -1) : IndexOfState(machine, machine.DefaultState);
}
