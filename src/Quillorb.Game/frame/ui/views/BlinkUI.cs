using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

/// <summary>
/// Moves a rectangle from its start to its finish over and over while this object is enabled, with the designer's ease.
/// Not a view: it runs on its own object's enabling, so it blinks whenever its screen is shown.
/// </summary>
public sealed class BlinkUI : Component
{
    [Authored] private RectTransform? _target;
    [Authored] private float _delay = 0.1f;
    [Authored] private float _duration = 0.1f;
    [Authored] private Ease _easeCurve = Ease.Linear;
    [Authored] private Vector2 _start;
    [Authored] private Vector2 _finish;

    private Sequence? _sequence;

    internal Sequence? Sequence => _sequence;

    internal float Delay => _delay;

    internal float Duration => _duration;

    /// <summary>Sets the designer data (templates and tests): start is an anchored position, finish a local one.</summary>
    internal BlinkUI Configure(RectTransform target, Vector2 start, Vector2 finish, float delay = 0.1f, float duration = 0.1f, Ease ease = Ease.Linear)
    {
        _target = target;
        _start = start;
        _finish = finish;
        _delay = delay;
        _duration = duration;
        _easeCurve = ease;
        return this;
    }

    protected override void OnEnabled()
    {
        Stop();
        Play();
    }

    protected override void OnDisabled() => Stop();

    private void Play()
    {
        var target = _target ?? throw new InvalidOperationException($"BlinkUI on \"{GameObject.Name}\" has no target.");
        _sequence = BlinkLoop.Play(target, _easeCurve, _delay, _duration, _start, _finish);
    }

    private void Stop() => _sequence?.Kill();
}
