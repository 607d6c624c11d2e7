namespace Quillorb.Engine.Tweening;

/// <summary>
/// One entry on a sequence's timeline: a nested tween, or a callback at a time. A value kept in the
/// sequence's list, so building a timeline allocates no entry of its own.
/// </summary>
internal struct SequenceItem
{
    internal SequenceItem(float begin, Tween? tween, Action? callback)
    {
        Begin = begin;
        Tween = tween;
        Callback = callback;
        FiredPass = -1;
    }

    /// <summary>Timeline time where the tween begins (after its own delay) or the callback runs.</summary>
    internal float Begin;

    internal readonly Tween? Tween;

    internal readonly Action? Callback;

    /// <summary>The pass (loop) in which the callback last ran, so it runs once per forward pass.</summary>
    internal int FiredPass;
}
