using System.Numerics;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Tweening;

public abstract partial class Tween
{
    private static readonly Func<float, float, float, float> s_lerpFloat = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<int, int, float, int> s_lerpInt = static (a, b, t) => (int)MathF.Round(a + (b - a) * t, MidpointRounding.AwayFromZero);
    private static readonly Func<Vector2, Vector2, float, Vector2> s_lerpVector2 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> s_lerpVector3 = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Color, Color, float, Color> s_lerpColor = static (a, b, t) => Color.LerpUnclamped(a, b, t);

    /// <summary>
    /// Tweens a float from the getter's value when the tween begins to <paramref name="end"/> over
    /// <paramref name="duration"/> seconds. Call <see cref="TweenSettings.SetTarget{T}"/> so kills by target find it.
    /// </summary>
    public static PropertyTween<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => new(getter, setter, end, duration, s_lerpFloat);

    /// <summary>Tweens an int; the setter gets the current value rounded to the nearest integer (halves away from zero).</summary>
    public static PropertyTween<int> To(Func<int> getter, Action<int> setter, int end, float duration)
        => new(getter, setter, end, duration, s_lerpInt);

    /// <summary>Tweens a 2D vector.</summary>
    public static PropertyTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => new(getter, setter, end, duration, s_lerpVector2);

    /// <summary>Tweens a 3D vector.</summary>
    public static PropertyTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => new(getter, setter, end, duration, s_lerpVector3);

    /// <summary>Tweens a colour, every channel including alpha.</summary>
    public static PropertyTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => new(getter, setter, end, duration, s_lerpColor);

    /// <summary>
    /// Tweens any value with <paramref name="lerp"/>(start, end, eased t); t may leave [0, 1] for
    /// overshooting eases and incremental loops, so the lerp must not clamp. Pass a static lambda.
    /// </summary>
    public static PropertyTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        => new(getter, setter, end, duration, lerp);

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onUpdate"/>.</summary>
    public static PropertyTween<float> Value(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        return new PropertyTween<float>(() => from, onUpdate, to, duration, s_lerpFloat).From(from);
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/> (scaled unless <paramref name="unscaled"/>).
    /// The action is the tween's OnComplete, so a completing kill runs it and a plain kill cancels it.
    /// </summary>
    public static Tween DelayedCall(float seconds, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new IntervalTween(seconds).SetUpdate(unscaled).OnComplete(action);
    }

    /// <summary>Jumps a point from the getter's value when the tween begins to <paramref name="end"/> (see <see cref="JumpTween"/>).</summary>
    public static JumpTween Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        => new(getter, setter, end, power, jumps, duration);

    /// <summary>Makes an empty sequence; fill it in the same frame.</summary>
    public static Sequence Sequence() => new();
}
