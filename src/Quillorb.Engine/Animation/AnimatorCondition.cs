namespace Quillorb.Engine.Animation;

/// <summary>One test of a transition against a parameter (by its hash).</summary>
public readonly record struct AnimatorCondition(int ParameterHash, AnimatorConditionMode Mode, float Threshold = 0f);
