namespace Quillorb.Engine.Animation;

/// <summary>
/// A state machine made by code and shared by animators: named states (the first added is the default
/// unless <see cref="DefaultState"/> is set), parameters, transitions from any state and from a state.
/// Animators keep their own parameter values and current state; build the controller before use.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private AnimatorState? _default;

    public AnimatorController(string name = "Controller")
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Grows whenever a state, parameter, transition or condition is added or changed.</summary>
    internal int Version { get; private set; }

    internal void Changed() => Version++;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Transitions checked before the current state's own, whatever the state.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state animators enter first; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _default;
        set
        {
            if (value is not null && value.Controller != this)
                throw new ArgumentException("The state belongs to another controller.", nameof(value));
            _default = value;
        }
    }

    /// <summary>Adds a state playing <paramref name="clip"/> (null = an empty state).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(Animator.StringToHash(name)) is not null)
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, clip, speed);
        _states.Add(state);
        _default ??= state;
        Changed();
        return state;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    /// <summary>Adds a transition from any state to <paramref name="destination"/>, on <paramref name="trigger"/> when given (declared here if new).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, string? trigger = null)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Controller != this)
            throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
        var t = new AnimatorTransition(this, destination);
        if (trigger is not null)
        {
            if (FindParameter(Animator.StringToHash(trigger)) is null)
                AddTrigger(trigger);
            t.When(trigger);
        }
        _anyState.Add(t);
        Changed();
        return t;
    }

    /// <summary>The state called <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    internal AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
        {
            if (s.NameHash == hash)
                return s;
        }
        return null;
    }

    internal AnimatorParameter? FindParameter(int hash)
    {
        foreach (var p in _parameters)
        {
            if (p.NameHash == hash)
                return p;
        }
        return null;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindParameter(Animator.StringToHash(name)) is not null)
            throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        _parameters.Add(new AnimatorParameter(name, type, value));
        Changed();
        return this;
    }

    public override string ToString() => Name;
}
