namespace Quillorb.Engine.Tweening;

/// <summary>One entry on a sequence's timeline: a nested tween, or a callback at a time.</summary>
internal sealed class SequenceItem
{
    internal SequenceItem(float begin, Tween? tween, Action? callback)
    {
        Begin = begin;
        Tween = tween;
        Callback = callback;
    }

    /// <summary>Timeline time where the tween begins (after its own delay) or the callback runs.</summary>
    internal float Begin { get; set; }

    internal Tween? Tween { get; }

    internal Action? Callback { get; }

    /// <summary>The pass (loop) in which the callback last ran, so it runs once per forward pass.</summary>
    internal int FiredPass { get; set; } = -1;
}
