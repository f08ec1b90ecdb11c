using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

[ContentType]
public sealed class AnimatorParameter
{
    public string name = string.Empty;
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}

[ContentType]
public sealed class AnimatorCondition
{
    public string parameter = string.Empty;
    public AnimatorConditionMode mode;
    public float threshold;
}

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

/// <summary>A state of the machine: a clip played at a speed, optionally scaled by a float parameter.</summary>
[ContentType]
public sealed class AnimatorState
{
    public string name = string.Empty;
    public AnimationClip? clip;
    public float speed = 1f;

    /// <summary>A float parameter that multiplies the speed, or empty.</summary>
    public string speedParameter = string.Empty;
}

/// <summary>A set of states and transitions that runs on its own (the controller's base, or a layer).</summary>
public interface IAnimatorMachine
{
    List<AnimatorState> States { get; }

    List<AnimatorTransition> Transitions { get; }

    string DefaultState { get; }
}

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
