using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tweening;

/// <summary>
/// Fluent options for tweens and sequences; each returns the same handle so calls chain. Options that
/// change a tween's length (delay, loops) must be set before it is added to a sequence.
/// </summary>
public static class TweenSettings
{
    /// <summary>Sets the ease, keeping the default overshoot 1.70158 and period 0.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._ease = ease;
        tween._overshoot = Easing.DefaultOvershoot;
        tween._period = Easing.DefaultPeriod;
        return tween;
    }

    /// <summary>Sets the ease with a Back overshoot (or Elastic amplitude).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        SetEase(tween, ease);
        tween._overshoot = overshoot;
        return tween;
    }

    /// <summary>Sets the ease with an Elastic amplitude and period (0 for the ease's default period).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : Tween
    {
        SetEase(tween, ease);
        tween._overshoot = amplitude;
        tween._period = period;
        return tween;
    }

    /// <summary>
    /// With false, the tween is kept once it ends so its owner can play it again with
    /// <see cref="Tween.Restart"/> instead of making a new one (only for a top-level tween).
    /// </summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ThrowIfNestedSetting("auto-kill");
        tween._autoKill = autoKill;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 endless; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        tween.ThrowIfNestedSetting("loops");
        tween._loops = loops == 0 ? 1 : loops;
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before beginning (in a sequence, shifts where it begins).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
        tween.ThrowIfNestedSetting("the delay");
        if (tween._started)
            throw new InvalidOperationException($"{tween} has already begun; set its delay before.");
        tween._delay = seconds;
        return tween;
    }

    /// <summary>Sets the id <see cref="TweenManager.Kill"/> can find the tween by (strings match by value).</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._id = id;
        return tween;
    }

    /// <summary>Sets the target <see cref="TweenManager.Kill"/> can find the tween by.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._target = target;
        return tween;
    }

    /// <summary>Kills the tween, without completing, once <paramref name="gameObject"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, GameObject gameObject) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentNullException.ThrowIfNull(gameObject);
        tween._link = gameObject;
        tween._hasLink = true;
        return tween;
    }

    /// <summary>Advances in unscaled time (immune to the time scale) when <paramref name="unscaled"/>.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._unscaled = unscaled;
        return tween;
    }

    /// <summary>Runs once, when the tween begins (after its delay, or when its sequence reaches it).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._onStart = callback;
        return tween;
    }

    /// <summary>Runs every time the tween's values are updated while it plays.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._onUpdate = callback;
        return tween;
    }

    /// <summary>
    /// Runs when the tween reaches its end after its last loop, or on a completing kill. A tween inside a
    /// sequence runs it each time the sequence plays it to its end, but not on the sequence's completing kill.
    /// </summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween._onComplete = callback;
        return tween;
    }
}
