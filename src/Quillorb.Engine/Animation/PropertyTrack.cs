/*
 * Turns keyframes into a value at a given time and passes it to a delegate that writes it to a
 * scene object. Bind must come first: it finds the target, and Apply casts that target, samples
 * the keys and calls the setter. No playback position is kept, so times may arrive in any order.
 */
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Animation;

/// <summary>
/// Keyframes of a value written through <see cref="Setter"/> into the <typeparamref name="TComponent"/> on
/// the object at <see cref="Path"/>. Values between keys come from <see cref="Lerp"/> per <see cref="Interpolation"/>;
/// before the first key the first value holds, after the last the last.
/// </summary>
public sealed class PropertyTrack<TComponent, TValue> : IAnimationTrack where TComponent : class
{
    private readonly Keyframe<TValue>[] _keys;

    public PropertyTrack(string path, Action<TComponent, TValue> setter, Interpolation interpolation, Func<TValue, TValue, float, TValue>? lerp, params Keyframe<TValue>[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        if (interpolation != Interpolation.Step && lerp is null)
            throw new ArgumentNullException(nameof(lerp), "Interpolated tracks need a lerp.");
        Path = path;
        Setter = setter;
        Interpolation = interpolation;
        Lerp = lerp;
        // The sort is stable, so keys sharing a time keep the order given. Sample and Duration
        // rely on ascending times.
        _keys = keys.OrderBy(static k => k.Time).ToArray();
    }

    public string Path { get; }

    public Action<TComponent, TValue> Setter { get; }

    public Interpolation Interpolation { get; }

    public Func<TValue, TValue, float, TValue>? Lerp { get; }

    public IReadOnlyList<Keyframe<TValue>> Keys => _keys;

    public float Duration => _keys[^1].Time;

    public object? Bind(Transform root)
    {
        var node = AnimationPath.Resolve(root, Path);
        if (node is null)
            return null;
        // The resolved node is itself the target here, so no component lookup is made.
        if (typeof(TComponent) == typeof(Transform) || typeof(TComponent) == typeof(Component))
            return node;
        return node.GameObject.GetComponent<TComponent>();
    }

    public void Apply(object target, float time) => Setter((TComponent)target, Sample(time));

    /// <summary>The track's value at <paramref name="time"/>.</summary>
    public TValue Sample(float time)
    {
        if (time <= _keys[0].Time || _keys.Length == 1)
            return _keys[0].Value;
        if (time >= _keys[^1].Time)
            return _keys[^1].Value;
        // The early returns leave time strictly between the first and last keys, so this scan
        // stops inside the array with a.Time < time <= b.Time.
        var i = 1;
        while (_keys[i].Time < time)
            i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        // A time exactly on a key lands on b, which must already show its own value.
        if (Interpolation == Interpolation.Step)
            return time >= b.Time ? b.Value : a.Value;
        var span = b.Time - a.Time;
        var t = span <= 0f ? 1f : (time - a.Time) / span;
        // With keys at 1 and 3, time 1.5 gives t = 0.25, which smoothing turns into 0.15625.
        if (Interpolation == Interpolation.Smooth)
            t = t * t * (3f - 2f * t);
        return Lerp!(a.Value, b.Value, t);
    }
}
