using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

/// <summary>
/// Fades the canvas group of its object from 0 to 1 when its screen is shown. It runs on unscaled time,
/// so a popup opened while the game is paused (time scale 0) still fades in.
/// </summary>
public sealed class FadeUI : Component, IViewUI
{
    [Authored] private float _delay;
    [Authored] private bool _ignoreDuration;
    [Authored] private Ease _easeCurve = Ease.Linear;
    [Authored] private float _duration = 1f;

    private CanvasGroup? _canvasGroup;
    private Sequence? _sequence;

    public float Delay => _delay;

    public float Duration => _duration;

    public bool IgnoreDuration => _ignoreDuration;

    internal Sequence? Sequence => _sequence;

    /// <summary>Sets the designer data (templates and tests).</summary>
    internal FadeUI Configure(float delay = 0f, float duration = 1f, Ease ease = Ease.Linear, bool ignoreDuration = false)
    {
        _delay = delay;
        _duration = duration;
        _easeCurve = ease;
        _ignoreDuration = ignoreDuration;
        return this;
    }

    public void SetDuration(float duration) => _duration = duration;

    public void Show() => Play(0f, 1f, 0f);

    public void Hide() => _sequence?.Kill();

    public void Rewind() => Rewind(0f);

    /// <summary>Fades out over <paramref name="overrideDuration"/> seconds; 0 means the authored duration.</summary>
    public void Rewind(float overrideDuration) => Play(1f, 0f, overrideDuration);

    private void Play(float from, float to, float duration)
    {
        // No required-component rule in the engine: the group is added here when the designer left it out.
        _canvasGroup ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        if (duration == 0f)
            duration = _duration;
        var group = _canvasGroup;
        group.Alpha = from;
        var value = from;
        _sequence = Tween.Sequence().SetUpdate(true).SetEase(_easeCurve);
        _sequence.AppendInterval(_delay);
        _sequence.Append(Tween.To(() => value, v => value = v, to, duration).OnUpdate(() => group.Alpha = value));
    }
}
