using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

/// <summary>
/// Moves its object when its screen is shown: from home + start to home + finish (Default mode), or
/// through the points of a path (Path mode), all offsets from the home position taken on the first play.
/// On a rectangle the home and the moves are in its anchored position, which is its local position
/// without the layout's share, so a screen laid out again (a resized window) keeps its moves in place.
/// </summary>
public sealed class TranslateUI : Component, IViewUI
{
    public enum Mode
    {
        Default = 0,
        Path = 1,
    }

    [Authored] private float _delay;
    [Authored] private bool _ignoreDuration;
    [Authored] private Ease _easeCurve = Ease.Linear;
    [Authored] private Mode _mode;
    [Authored] private float _duration = 1f;
    [Authored] private Vector2[] _path = [];
    [Authored] private Vector2 _start;
    [Authored] private Vector2 _finish;

    private Vector2 _localPosition;
    private bool _hasHome;
    private Sequence? _sequence;

    public float Delay => _delay;

    public float Duration => _duration;

    public bool IgnoreDuration => _ignoreDuration;

    public bool HasModeDefault => _mode == Mode.Default;

    public bool HasModePath => _mode == Mode.Path;

    internal Sequence? Sequence => _sequence;

    internal Vector2 Home => _localPosition;

    /// <summary>Sets the designer data of Default mode (templates and tests).</summary>
    internal TranslateUI Configure(Vector2 start, Vector2 finish, float delay = 0f, float duration = 1f, Ease ease = Ease.Linear,
        bool ignoreDuration = false)
    {
        _mode = Mode.Default;
        _start = start;
        _finish = finish;
        return Common(delay, duration, ease, ignoreDuration);
    }

    /// <summary>Sets the designer data of Path mode (templates and tests).</summary>
    internal TranslateUI ConfigurePath(Vector2[] path, float delay = 0f, float duration = 1f, Ease ease = Ease.Linear,
        bool ignoreDuration = false)
    {
        _mode = Mode.Path;
        _path = path;
        return Common(delay, duration, ease, ignoreDuration);
    }

    /// <summary>Sets a raw mode value, as an asset saved by another version might hold.</summary>
    internal TranslateUI SetMode(Mode mode)
    {
        _mode = mode;
        return this;
    }

    public void Show() => Play(reverse: false);

    public void Hide() => _sequence?.Kill();

    public void Rewind() => Play(reverse: true);

    private TranslateUI Common(float delay, float duration, Ease ease, bool ignoreDuration)
    {
        _delay = delay;
        _duration = duration;
        _easeCurve = ease;
        _ignoreDuration = ignoreDuration;
        return this;
    }

    private void Play(bool reverse)
    {
        // Taken once, even when it is (0, 0): taking it again would start from wherever the last play left the object.
        if (!_hasHome)
        {
            _localPosition = Position;
            _hasHome = true;
        }
        var home = _localPosition;
        _sequence = Tween.Sequence().SetEase(_easeCurve);
        _sequence.AppendInterval(_delay);
        if (_mode == Mode.Default)
        {
            var (from, to) = reverse ? (_finish, _start) : (_start, _finish);
            Position = home + from;
            _sequence.Append(Move(home + to, _duration));
        }
        else if (_mode == Mode.Path)
        {
            var points = (Vector2[])_path.Clone();
            if (reverse)
                Array.Reverse(points);
            Position = home + points[0];
            if (points.Length < 2)
                return;
            var step = _duration / (points.Length - 1);
            for (var i = 1; i < points.Length; i++)
                _sequence.Append(Move(home + points[i], step));
        }
    }

    // The animated position: the anchored position of a rectangle, the local x/y of any other transform.
    private Vector2 Position
    {
        get
        {
            if (Transform is RectTransform rect)
                return rect.AnchoredPosition;
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (Transform is RectTransform rect)
                rect.AnchoredPosition = value;
            else
                Transform.LocalPosition = new Vector3(value, 0f);
        }
    }

    private Tween Move(Vector2 to, float duration)
    {
        if (Transform is RectTransform rect)
            return Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration).SetTarget(rect);
        return Transform.TweenLocalMove(new Vector3(to, 0f), duration);
    }
}
