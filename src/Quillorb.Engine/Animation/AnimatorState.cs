namespace Quillorb.Engine.Animation;

/// <summary>A named state of a controller playing one clip (or none) at its own speed, with its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed)
    {
        Controller = controller;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
    }

    internal AnimatorController Controller { get; }

    public string Name { get; }

    public int NameHash { get; }

    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's speed while in this state.</summary>
    public float Speed { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a transition from this state; chain <see cref="AnimatorTransition.When"/> / <see cref="AnimatorTransition.AfterExitTime"/>.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Controller != Controller)
            throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
        var t = new AnimatorTransition(Controller, destination);
        _transitions.Add(t);
        Controller.Changed();
        return t;
    }

    /// <summary>Shortcut: go back to <paramref name="destination"/> when this state's clip has played once.</summary>
    public AnimatorTransition ReturnTo(AnimatorState destination) => AddTransition(destination).AfterExitTime(1f);

    public override string ToString() => Name;
}
