namespace Quillorb.Engine.Animation;

/// <summary>A parameter declared on a controller: name, its hash (<see cref="Animator.StringToHash"/>), kind and default value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    public int NameHash { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>Default as a number: the float, the int, or 1/0 for a bool (triggers start unset).</summary>
    public float DefaultValue { get; }

    public override string ToString() => $"{Type} {Name}";
}
