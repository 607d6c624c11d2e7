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
    // The moves, kept and laid out again once they have ended: a screen shown over and over made new ones each time.
    internal Sequence? _kept;
    internal Tween?[] _keptMoves = [];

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
        var points = PointCount;
        if (points >= 2)
        {
            Position = home + PointAt(0, reverse, points);
            _sequence = PlayMoves(home, reverse, points);
            return;
        }
        // An unknown mode only waits; a path of one point only jumps there.
        _sequence = Tween.Sequence().SetEase(_easeCurve);
        _sequence.AppendInterval(_delay);
        if (_mode == Mode.Path)
            Position = home + _path[0];
    }

    private int PointCount => _mode switch
    {
        Mode.Default => 2,
        Mode.Path => _path.Length,
        _ => 0,
    };

    // The offset from home of the play's point i.
    private Vector2 PointAt(int i, bool reverse, int points)
    {
        if (_mode == Mode.Default)
            return (i == 0) != reverse ? _start : _finish;
        return _path[reverse ? points - 1 - i : i];
    }

    // A play while the kept moves still run gets moves of its own and leaves those running, as new ones always did.
    private Sequence PlayMoves(Vector2 home, bool reverse, int points)
    {
        if (_kept is { IsActive: true })
            return LayMoves(Tween.Sequence(), null, home, reverse, points);
        if (_kept is not null && _keptMoves.Length == points - 1 && _keptMoves[0]!.Duration == StepTime(points))
        {
            LayMoves(_kept.Clear(), _keptMoves, home, reverse, points).Restart();
            return _kept;
        }
        _keptMoves = new Tween?[points - 1];
        return _kept = LayMoves(Tween.Sequence().SetAutoKill(false), _keptMoves, home, reverse, points);
    }

    private float StepTime(int points) => _mode == Mode.Default ? _duration : _duration / (points - 1);

    // The wait, then a move to each point after the first: the kept moves bound to the new ends, or new ones
    // (kept in <paramref name="kept"/> when it has empty slots).
    private Sequence LayMoves(Sequence sequence, Tween?[]? kept, Vector2 home, bool reverse, int points)
    {
        sequence.SetEase(_easeCurve).AppendInterval(_delay);
        var step = StepTime(points);
        for (var i = 1; i < points; i++)
        {
            var to = home + PointAt(i, reverse, points);
            var move = kept?[i - 1];
            if (move is PropertyTween<Vector2> anchored)
                anchored.ChangeEndValue(to);
            else if (move is PropertyTween<Vector3> local)
                local.ChangeEndValue(new Vector3(to, 0f));
            else
                move = Move(to, step);
            if (kept is not null)
                kept[i - 1] = move;
            sequence.Append(move);
        }
        return sequence;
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
