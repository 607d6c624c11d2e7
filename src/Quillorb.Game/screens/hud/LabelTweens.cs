using Quillorb.Engine.Hosting;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Text;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

/// <summary>The counting and blinking shared by the currency bars; every tween carries the label as its id.</summary>
internal static class LabelTweens
{
    public const float CountDuration = 0.5f;
    public const float BlinkHalf = 0.1f;
    public const int BlinkRepeats = 10;

    public static readonly Color WarningColor = new(1f, 0f, 0f, 1f);

    public static void Write(Label label, int value) => label.Text = Invariant.Whole(value);

    /// <summary>Kills every tween whose id or target is the label; completing ones jump to their end.</summary>
    public static void Kill(Label label, bool complete) => EngineContext.Current.Tweens.Kill(label, complete);

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, writing each integer on the way.</summary>
    public static PropertyTween<int> Count(Label label, int from, int to)
    {
        var shown = from;
        return Tween.To(() => shown, v =>
            {
                shown = v;
                Write(label, v);
            }, to, CountDuration)
            .From(from)
            .SetEase(Ease.OutQuad)
            .SetId(label);
    }

    /// <summary>
    /// <see cref="Count"/> on a tween kept in <paramref name="kept"/> and played again from <paramref name="from"/>
    /// to <paramref name="to"/>: the coins change at every kill, and a new count each time was garbage.
    /// </summary>
    public static PropertyTween<int> Recount(ref PropertyTween<int>? kept, Label label, int from, int to)
    {
        if (kept is null)
            return kept = Count(label, from, to).SetAutoKill(false);
        kept.Restart();
        return kept.From(from).ChangeEndValue(to);
    }

    /// <summary>Blinks the label red and back to <paramref name="back"/>, ten times; nothing running is killed.</summary>
    public static Sequence Blink(Label label, Color back)
    {
        var sequence = Tween.Sequence();
        for (var i = 0; i < BlinkRepeats; i++)
        {
            sequence.Append(Tween.To(() => label.Color, c => label.Color = c, WarningColor, BlinkHalf).SetTarget(label));
            sequence.Append(Tween.To(() => label.Color, c => label.Color = c, back, BlinkHalf).SetTarget(label));
        }
        return sequence.SetId(label);
    }
}
