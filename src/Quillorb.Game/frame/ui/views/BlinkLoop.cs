using System.Numerics;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

/// <summary>The endless move the blinkers share: wait, move to the finish, jump back to the start, again.</summary>
internal static class BlinkLoop
{
    /// <summary>Loops of a blink: as many as an int holds, so the sequence still counts as finite.</summary>
    public const int Loops = int.MaxValue;

    /// <param name="start">Anchored position the target jumps back to.</param>
    /// <param name="finish">Local position the target moves to.</param>
    public static Sequence Play(RectTransform target, Ease ease, float delay, float duration, Vector2 start, Vector2 finish)
    {
        var sequence = Tween.Sequence().SetEase(ease).SetLoops(Loops, LoopType.Restart);
        target.AnchoredPosition = start;
        sequence.AppendInterval(delay);
        sequence.Append(target.TweenLocalMove(new Vector3(finish, 0f), duration));
        sequence.OnComplete(() => target.AnchoredPosition = start);
        return sequence;
    }
}
