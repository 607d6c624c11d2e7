using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;

/// <summary>
/// Plays a keyframed scale pop on its object when its screen is shown: each key in turn, every step the
/// same length. With the loop set, it pops again and again until its screen is hidden.
/// </summary>
public sealed class ScaleUI : Component, IViewUI
{
    /// <summary>Loops of a looping pop: as many as an int holds, so it still counts as a finite sequence.</summary>
    public const int LoopForever = int.MaxValue;

    [Authored] private float _delay;
    [Authored] private bool _ignoreDuration;
    // Kept for the designer; the pop always runs its timeline evenly.
    [Authored] private Ease _easeCurve = Ease.Linear;
    [Authored] private float _duration = 1f;
    [Authored] private bool _isLoop;
    // Kept for the designer; every loop restarts from the first key.
    [Authored] private LoopType _loopType;
    [Authored] private Vector2[] _scaleSequence = DefaultKeys();

    private Sequence? _sequence;

    public float Delay => _delay;

    public float Duration => _duration;

    public bool IgnoreDuration => _ignoreDuration;

    internal Sequence? Sequence => _sequence;

    internal Ease EaseCurve => _easeCurve;

    internal LoopType LoopType => _loopType;

    internal static Vector2[] DefaultKeys() => [new(0f, 0f), new(1.2f, 0.8f), new(0.9f, 1.1f), new(1f, 1f)];

    /// <summary>Sets the designer data (templates and tests); null keys keep the current ones.</summary>
    internal ScaleUI Configure(Vector2[]? keys = null, float delay = 0f, float duration = 1f, bool isLoop = false,
        LoopType loopType = LoopType.Restart, Ease ease = Ease.Linear, bool ignoreDuration = false)
    {
        if (keys is not null)
            _scaleSequence = keys;
        _delay = delay;
        _duration = duration;
        _isLoop = isLoop;
        _loopType = loopType;
        _easeCurve = ease;
        _ignoreDuration = ignoreDuration;
        return this;
    }

    public void Show() => Play(_scaleSequence);

    public void Hide() => _sequence?.Kill();

    public void Rewind()
    {
        var keys = (Vector2[])_scaleSequence.Clone();
        Array.Reverse(keys);
        Play(keys);
    }

    private void Play(Vector2[] keys)
    {
        var step = _duration / keys.Length;
        var transform = Transform;
        transform.LocalScale = new Vector3(keys[0].X, keys[0].Y, 0f);
        _sequence = Tween.Sequence().SetEase(Ease.Flash);
        if (_isLoop)
            _sequence.SetLoops(LoopForever, LoopType.Restart);
        _sequence.AppendInterval(_delay);
        foreach (var key in keys)
            _sequence.Append(transform.TweenScale(new Vector3(key.X, key.Y, 0f), step));
    }
}
