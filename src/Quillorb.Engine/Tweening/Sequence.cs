using System.Runtime.InteropServices;

namespace Quillorb.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Build it in the frame it is made, before it begins playing.
/// <list type="bullet">
/// <item>A nested tween begins (captures its start values and runs its OnStart) when the timeline first
/// reaches it, so appended moves chain. Restart loops rewind nested tweens to the start values they
/// captured; yoyo loops play the timeline backwards on odd loops.</item>
/// <item>The sequence's own ease (Linear unless set) shapes the whole timeline; nested tweens keep theirs.</item>
/// <item>Callbacks run once per forward pass of the timeline when it passes their time; not on the
/// backward passes of a yoyo, and not on a completing kill.</item>
/// <item>OnComplete runs once, after the last loop. Unscaled updates, links and kills belong to the
/// top-level sequence; nested tweens cannot loop endlessly and cannot be killed on their own.</item>
/// </list>
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceItem> _items = new();
    private float _lastTweenPlacement;
    private float _timeline;
    private int _pass;
    private int _passSerial;

    internal Sequence() : base(0f, Ease.Linear) { }

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(_duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the same time as the tween added last (or at 0).</summary>
    public Sequence Join(Tween tween) => Place(_lastTweenPlacement, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds from the start of the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        CheckTime(time, nameof(time));
        return Place(time, tween);
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        ThrowIfLocked();
        _duration += seconds;
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        ThrowIfLocked();
        var items = CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < items.Length; i++)
            items[i].Begin += seconds;
        _lastTweenPlacement += seconds;
        _duration += seconds;
        return this;
    }

    /// <summary>Adds <paramref name="callback"/> at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Adds <paramref name="callback"/> at <paramref name="time"/> seconds.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(time, nameof(time));
        ThrowIfLocked();
        AddSorted(new SequenceItem(time, null, callback));
        _duration = MathF.Max(_duration, time);
        return this;
    }

    /// <summary>
    /// Empties a sequence kept for reuse (<c>SetAutoKill(false)</c>) that is dead or has not begun, so its
    /// timeline can be built again with the calls above and played with <see cref="Tween.Restart"/>: it is
    /// laid out exactly as a new sequence built with the same calls would be. The tweens it held come out of
    /// it as they were made, to be added again; its own settings and callbacks stay. A kept timeline so
    /// changes its times without a new sequence.
    /// </summary>
    public Sequence Clear()
    {
        ThrowIfNested();
        if (_autoKill)
            throw new InvalidOperationException($"{this} is not kept for reuse; call SetAutoKill(false) when making it.");
        if (_state == TweenState.Playing && (_started || _delayElapsed > 0f))
            throw new InvalidOperationException($"{this} is playing; kill it before clearing it.");
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is not { } tween)
                continue;
            tween._parent = null;
            tween.ResetToFresh();
        }
        _items.Clear();
        _duration = 0f;
        _lastTweenPlacement = 0f;
        ResetToFresh();
        return this;
    }

    private Sequence Place(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfLocked();
        if (tween._parent is not null)
            throw new InvalidOperationException($"{tween} is already inside a sequence.");
        if (tween._state != TweenState.Playing)
            throw new InvalidOperationException($"{tween} is dead and cannot be added to a sequence.");
        if (tween._started || tween._delayElapsed > 0f)
            throw new InvalidOperationException($"{tween} has begun playing; add tweens to a sequence in the frame they are made.");
        if (tween.IsEndless)
            throw new InvalidOperationException($"{tween} loops endlessly and cannot be nested; make the sequence loop instead.");
        for (Tween? s = this; s is not null; s = s._parent)
        {
            if (ReferenceEquals(s, tween))
                throw new InvalidOperationException("A sequence cannot contain itself.");
        }
        tween._parent = this;
        AddSorted(new SequenceItem(time + tween._delay, tween, null));
        _lastTweenPlacement = time;
        _duration = MathF.Max(_duration, time + tween.Span);
        return this;
    }

    // Keeps items ordered by begin time; equal times keep the order they were added in.
    private void AddSorted(SequenceItem item)
    {
        var index = _items.Count;
        while (index > 0 && _items[index - 1].Begin > item.Begin)
            index--;
        _items.Insert(index, item);
    }

    private void ThrowIfLocked()
    {
        if (_started || _delayElapsed > 0f)
            throw new InvalidOperationException($"{this} has begun playing; build a sequence in the frame it is made.");
        if (_state != TweenState.Playing)
            throw new InvalidOperationException($"{this} is dead.");
    }

    private static void CheckTime(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "Expected a finite number of seconds, 0 or more.");
    }

    private protected override void CaptureStart()
    {
        _timeline = 0f;
        _pass = 0;
    }

    private protected override void OnLoopsDropped(int loops) => _pass -= loops;

    internal override void ApplyAt(float position, bool fire)
    {
        Split(position, out var loop, out var t);
        if (loop < _pass)
        {
            // Moved back across loops (a parent rewound us): start over from the first pass.
            Rewind();
            _pass = 0;
        }
        while (_pass < loop)
        {
            MoveTimeline(TimelineAt(_pass, 1f), fire);
            if (_state != TweenState.Playing)
                return;
            _pass++;
            _passSerial++;
            if (_loopType != LoopType.Yoyo)
                Rewind();
        }
        MoveTimeline(_duration * EaseAt(t), fire);
    }

    // Timeline time at normalised time t of a pass (yoyo passes run backwards).
    private float TimelineAt(int pass, float t)
    {
        if (_loopType == LoopType.Yoyo && (pass & 1) == 1)
            t = 1f - t;
        return _duration * EaseAt(t);
    }

    // Puts every begun nested tween back to its start, last first, so the earliest start values win.
    private void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is { _started: true } tween)
                tween.ResetToStart();
        }
        _timeline = 0f;
        _passSerial++;
    }

    internal override void ResetToFresh()
    {
        base.ResetToFresh();
        for (var i = 0; i < _items.Count; i++)
            _items[i].Tween?.ResetToFresh();
        _timeline = 0f;
        _pass = 0;
        _passSerial++; // its callbacks run again
    }

    internal override void ResetToStart()
    {
        Rewind();
        _pass = 0;
        _elapsed = 0f;
        _endReached = false;
    }

    private void MoveTimeline(float to, bool fire)
    {
        var forwardPass = _loopType != LoopType.Yoyo || (_pass & 1) == 0;
        // At the end of the timeline every nested tween is at its end: the subtraction below can fall a
        // hair short in floats, which would leave a tween unfinished and its completion unrun.
        var atEnd = to >= _duration;
        if (to >= _timeline)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Begin > to)
                    break;
                if (item.Tween is { } tween)
                {
                    var local = atEnd ? tween.FullDuration : MathF.Min(to - item.Begin, tween.FullDuration);
                    if (!tween._started || local != tween._elapsed)
                        SetChild(tween, local, fire);
                }
                else if (fire && forwardPass && item.FiredPass != _passSerial)
                {
                    CollectionsMarshal.AsSpan(_items)[i].FiredPass = _passSerial;
                    item.Callback!();
                }
                if (_state != TweenState.Playing)
                    return;
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var tween = _items[i].Tween;
                if (tween is not { _started: true })
                    continue;
                var local = Math.Clamp(to - _items[i].Begin, 0f, tween.FullDuration);
                if (local != tween._elapsed)
                    SetChild(tween, local, fire);
                if (_state != TweenState.Playing)
                    return;
            }
            if (to <= 0f)
                _passSerial++;
        }
        _timeline = to;
    }

    private void SetChild(Tween child, float local, bool fire)
    {
        if (!child._started)
        {
            child.BeginPlay();
            if (fire)
                child._onStart?.Invoke();
        }
        child._elapsed = local;
        child.ApplyAt(local, fire);
        if (fire)
            child._onUpdate?.Invoke();
        var atEnd = local >= child.FullDuration;
        var reachedEnd = atEnd && !child._endReached;
        child._endReached = atEnd;
        if (reachedEnd && fire)
            child._onComplete?.Invoke();
    }

    private protected override void OnFinished(bool completed)
    {
        foreach (var item in _items)
        {
            if (item.Tween is not { } tween)
                continue;
            if (completed)
                tween.FinishCompleted(runOnComplete: false);
            else
                tween.FinishKilled();
        }
    }
}
