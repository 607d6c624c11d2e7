namespace Quillorb.Engine.Animation;

/// <summary>Kinds of animator parameters.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
