namespace Quillorb.Engine.Animation;

/// <summary>
/// A move to <see cref="Destination"/> taken when every condition holds and, with <see cref="HasExitTime"/>,
/// once the current state has played <see cref="ExitTime"/> of its clip (1 = to its end). Transitions are
/// instant. Triggers named in the conditions are consumed when the transition is taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private bool _canTransitionToSelf = true;

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        Controller = controller;
        Destination = destination;
    }

    internal AnimatorController Controller { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>Normalised time of the source state's clip at which an exit-time transition may go.</summary>
    public float ExitTime { get; private set; } = 1f;

    /// <summary>For any-state transitions: whether it may restart the state it leads to (default true).</summary>
    public bool CanTransitionToSelf
    {
        get => _canTransitionToSelf;
        set
        {
            _canTransitionToSelf = value;
            Controller.Changed();
        }
    }

    /// <summary>Adds a condition on parameter <paramref name="parameter"/> (declared on the controller).</summary>
    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f)
    {
        var p = Controller.FindParameter(Animator.StringToHash(parameter))
                ?? throw new ArgumentException($"Controller '{Controller.Name}' has no parameter '{parameter}'.", nameof(parameter));
        if (p.Type == AnimatorParameterType.Trigger && mode != AnimatorConditionMode.If)
            throw new ArgumentException($"Trigger '{parameter}' can only be tested with {nameof(AnimatorConditionMode.If)}.", nameof(mode));
        _conditions.Add(new AnimatorCondition(p.NameHash, mode, threshold));
        Controller.Changed();
        return this;
    }

    /// <summary>Lets the transition go only after <paramref name="normalisedTime"/> of the source clip has played.</summary>
    public AnimatorTransition AfterExitTime(float normalisedTime = 1f)
    {
        if (normalisedTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(normalisedTime));
        HasExitTime = true;
        ExitTime = normalisedTime;
        Controller.Changed();
        return this;
    }

    public override string ToString() => $"→ {Destination.Name}";
}
