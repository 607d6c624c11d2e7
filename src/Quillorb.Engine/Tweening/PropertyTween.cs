namespace Quillorb.Engine.Tweening;

/// <summary>
/// Tweens one value through a getter and a setter: from the value the getter gives when the tween begins
/// (or the one set with <see cref="From"/>) to <see cref="EndValue"/>. Incremental loops add the change
/// once per loop.
/// </summary>
public sealed class PropertyTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;
    private T _end;
    private bool _hasFrom;
    private T _from = default!;

    internal PropertyTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration, Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _end = end;
    }

    /// <summary>The value the tween began from (valid once <see cref="Tween.HasStarted"/>).</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends at.</summary>
    public T EndValue => _end;

    /// <summary>
    /// Starts from <paramref name="value"/> instead of the getter's value. The value is written when the
    /// tween begins (after its delay, or when its sequence reaches it), not now.
    /// </summary>
    public PropertyTween<T> From(T value)
    {
        if (_started)
            throw new InvalidOperationException($"{this} has already begun; set its start value before.");
        _hasFrom = true;
        _from = value;
        return this;
    }

    /// <summary>Changes the end value; takes effect from the next update.</summary>
    public PropertyTween<T> ChangeEndValue(T end)
    {
        _end = end;
        return this;
    }

    private protected override void CaptureStart() => _start = _hasFrom ? _from : _getter();

    internal override void ApplyAt(float position, bool fire)
    {
        Split(position, out var loop, out var t);
        var e = EaseAt(t);
        if (_loopType == LoopType.Incremental)
            e += loop;
        _setter(_lerp(_start, _end, e));
    }
}
