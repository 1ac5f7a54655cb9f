namespace Contrail.Platform.Animation;

/// <summary>A state of a state machine: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip) { Name = name; Clip = clip; }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    internal readonly List<AnimatorTransition> transitions = new();
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
}

/// <summary>A boolean parameter that must hold a value for a transition to fire.</summary>
public readonly record struct AnimatorCondition(string Parameter, bool Value);

/// <summary>
/// A move from one state (or from any state) to another when all conditions hold and, if it has an exit
/// time, the source has played that fraction of its clip; the two clips blend over the duration.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to) { From = from; To = to; }

    /// <summary>None for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Blend time in seconds.</summary>
    public float Duration { get; set; } = 0.25f;

    /// <summary>Fraction of the source clip that must have played, or none to fire as soon as the conditions hold.</summary>
    public float? ExitTime { get; set; }

    public AnimatorTransition When(string parameter, bool value) { Conditions.Add(new AnimatorCondition(parameter, value)); return this; }
}

/// <summary>A state machine of boolean parameters, states and transitions, shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyStateTransitions = new();
    private readonly List<(string name, bool value)> parameters = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;
    public IReadOnlyList<(string name, bool value)> Parameters => parameters;

    /// <summary>The state an animator starts in; the first added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, bool defaultValue = false)
    {
        if (!parameters.Exists(p => p.name == name)) parameters.Add((name, defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (states.Exists(s => s.Name == name)) throw new ArgumentException($"The state '{name}' already exists.", nameof(name));
        var state = new AnimatorState(name, clip);
        states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => states.Find(s => s.Name == name);

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        var t = new AnimatorTransition(from, to);
        from.transitions.Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(null, to);
        anyStateTransitions.Add(t);
        return t;
    }
}
