/*
 * Resizes a rectangle by tween, with Show and Rewind sharing one private Play and differing only
 * in which size comes first. Play builds a new sequence on each call and keeps it in a field,
 * which is how Hide reaches it to kill it.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

/// <summary>Resizes the rectangle of its object from a start to a finish size when its screen is shown.</summary>
public sealed class RectLerpUI : Component, IViewUI
{
    [Authored] private float _delay;
    [Authored] private bool _ignoreDuration;
    [Authored] private Ease _easeCurve = Ease.Linear;
    [Authored] private float _duration = 1f;
    [Authored] private Vector2 _start;
    [Authored] private Vector2 _finish;

    private RectTransform? _rectTransform;
    private Sequence? _sequence;

    public float Delay => _delay;

    /// <summary>
    /// Covers the resize alone: with a delay of 0.5 and a duration of 1 a play takes 1.5, while
    /// ScreenUI.GetMaxDuration counts 1.
    /// </summary>
    public float Duration => _duration;

    public bool IgnoreDuration => _ignoreDuration;

    internal Sequence? Sequence => _sequence;

    /// <summary>Sets the designer data (templates and tests).</summary>
    internal RectLerpUI Configure(Vector2 start, Vector2 finish, float delay = 0f, float duration = 1f, Ease ease = Ease.Linear,
        bool ignoreDuration = false)
    {
        _start = start;
        _finish = finish;
        _delay = delay;
        _duration = duration;
        _easeCurve = ease;
        _ignoreDuration = ignoreDuration;
        return this;
    }

    public void Show() => Play(_start, _finish);

    public void Hide() => _sequence?.Kill();

    public void Rewind() => Play(_finish, _start);

    private void Play(Vector2 from, Vector2 to)
    {
        // Looked up on the first play and then reused; a plain transform throws here, before any
        // sequence is built.
        _rectTransform ??= Transform as RectTransform
            ?? throw new InvalidOperationException($"RectLerpUI on \"{GameObject.Name}\" needs a rectangle (GameObject.CreateUi).");
        var rect = _rectTransform;
        // Set ahead of the sequence so the rectangle already has its first size during the delay.
        rect.SizeDelta = from;
        _sequence = Tween.Sequence().SetEase(_easeCurve);
        _sequence.AppendInterval(_delay);
        _sequence.Append(Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, to, _duration).SetTarget(rect));
    }
}
