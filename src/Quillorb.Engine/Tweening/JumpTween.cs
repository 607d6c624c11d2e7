using System.Numerics;

namespace Quillorb.Engine.Tweening;

/// <summary>
/// Moves a point to an end point in <see cref="Jumps"/> arcs of height <see cref="Power"/> (up is +y).
/// The ease shapes the timing of the whole jump: eased time moves the point along the straight line and
/// through the arcs together, so every arc ends on the line.
/// </summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _end;
    private Vector3 _start;

    internal JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        : base(duration, Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentOutOfRangeException.ThrowIfLessThan(jumps, 1);
        _getter = getter;
        _setter = setter;
        _end = end;
        Power = power;
        Jumps = jumps;
    }

    /// <summary>The point the jump ends on.</summary>
    public Vector3 EndValue => _end;

    /// <summary>Changes the end point; takes effect from the next update.</summary>
    public JumpTween ChangeEndValue(Vector3 end)
    {
        _end = end;
        return this;
    }

    /// <summary>Height of every arc above the line from start to end.</summary>
    public float Power { get; }

    /// <summary>Number of arcs.</summary>
    public int Jumps { get; }

    private protected override void CaptureStart() => _start = _getter();

    internal override void ApplyAt(float position, bool fire)
    {
        Split(position, out _, out var t);
        var e = EaseAt(t);
        var along = e * Jumps;
        var f = along - MathF.Floor(along);
        if (e >= 1f || e <= 0f)
            f = 0f;
        var point = Vector3.Lerp(_start, _end, e);
        point.Y += Power * 4f * f * (1f - f);
        _setter(point);
    }
}
