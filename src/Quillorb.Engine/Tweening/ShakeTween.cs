using System.Numerics;

namespace Quillorb.Engine.Tweening;

/// <summary>
/// Shakes a vector around the value it had when the shake began, in the x/y plane, and ends back on it.
/// The shake passes through <c>vibrato × duration</c> random offsets of size <see cref="Strength"/>
/// (shrinking to nothing when fading out); each offset's direction turns about 180° from the previous
/// one, give or take <see cref="Randomness"/> degrees. Offsets are drawn from
/// <see cref="TweenManager.Random"/> when the shake begins, so a seeded source repeats the shake.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private Vector3 _origin;
    private Vector2[] _offsets = [];

    internal ShakeTween(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(duration, Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        _getter = getter;
        _setter = setter;
        Strength = strength;
        Vibrato = vibrato;
        Randomness = Math.Clamp(randomness, 0f, 180f);
        Snapping = snapping;
        FadeOut = fadeOut;
    }

    public float Strength { get; }

    /// <summary>Offsets per second.</summary>
    public int Vibrato { get; }

    /// <summary>Degrees each direction may stray from the reverse of the previous one (0..180).</summary>
    public float Randomness { get; }

    /// <summary>Rounds x and y of the result to whole units.</summary>
    public bool Snapping { get; }

    /// <summary>Shrinks the offsets linearly to nothing over the shake.</summary>
    public bool FadeOut { get; }

    private protected override void CaptureStart()
    {
        _origin = _getter();
        var random = _manager.Random;
        var count = Math.Max(1, (int)MathF.Round(Vibrato * _duration));
        // Points 0 and count are the origin; the ones between are the shake.
        _offsets = new Vector2[count + 1];
        var angle = random.Range(0f, 360f);
        for (var i = 1; i < count; i++)
        {
            if (i > 1)
                angle += 180f + random.Range(-Randomness, Randomness);
            var size = FadeOut ? Strength * (count - i) / count : Strength;
            var radians = angle * (MathF.PI / 180f);
            _offsets[i] = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * size;
        }
    }

    internal override void ApplyAt(float position, bool fire)
    {
        Split(position, out _, out var t);
        var along = Math.Clamp(EaseAt(t), 0f, 1f) * (_offsets.Length - 1);
        var index = Math.Min((int)along, _offsets.Length - 2);
        var offset = index < 0 ? Vector2.Zero : Vector2.Lerp(_offsets[index], _offsets[index + 1], along - index);
        var value = new Vector3(_origin.X + offset.X, _origin.Y + offset.Y, _origin.Z);
        if (Snapping)
        {
            value.X = MathF.Round(value.X);
            value.Y = MathF.Round(value.Y);
        }
        _setter(value);
    }
}
