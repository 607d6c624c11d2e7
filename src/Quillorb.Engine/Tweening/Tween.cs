using System.Runtime.CompilerServices;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tweening;

/// <summary>
/// A handle on one tween or sequence. It plays as soon as it is made (registered with
/// <see cref="EngineContext.Tweens"/>; its first advance is the next tween update of the frame loop), in
/// scaled time unless set unscaled. Once it completes or is killed it stays dead: handles are never reused.
/// Options are set with the fluent methods of <see cref="TweenSettings"/>; defaults: ease OutQuad
/// (Linear for a sequence's own ease), overshoot 1.70158, period 0, one loop, no delay.
/// Start values are captured when the tween begins (after its delay, or when its sequence reaches it).
/// A top-level tween may be kept for reuse (<see cref="TweenSettings.SetAutoKill{T}"/>): its owner plays it
/// again from the start with <see cref="Restart"/>; the handle stays its own, never another tween's.
/// </summary>
public abstract partial class Tween
{
    internal readonly TweenManager _manager;
    internal Sequence? _parent;
    internal TweenState _state;
    internal bool _started;
    internal bool _paused;
    internal bool _unscaled;
    internal bool _endReached;
    internal float _duration;
    internal float _delay;
    internal float _delayElapsed;
    internal float _elapsed;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal float _overshoot = Easing.DefaultOvershoot;
    internal float _period = Easing.DefaultPeriod;
    internal object? _id;
    internal object? _target;
    internal GameObject? _link;
    internal bool _hasLink;
    internal Action? _onStart;
    internal Action? _onUpdate;
    internal Action? _onComplete;
    internal bool _autoKill = true;
    internal int _listing;
    private TaskCompletionSource? _done;
    private TweenEndWait? _endWait;

    private protected Tween(float duration, Ease defaultEase)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        _duration = duration;
        _ease = defaultEase;
        _manager = EngineContext.Current.Tweens;
        _manager.Register(this);
    }

    /// <summary>Seconds one loop lasts (for a sequence, the length of its timeline).</summary>
    public float Duration => _duration;

    /// <summary>Number of loops; -1 is endless.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;

    public Ease Ease => _ease;

    /// <summary>Seconds waited before the tween begins.</summary>
    public float Delay => _delay;

    /// <summary>Seconds played since the tween began, over all loops (the delay excluded).</summary>
    public float Elapsed => _elapsed;

    /// <summary>The id set with <see cref="TweenSettings.SetId{T}"/>, or null.</summary>
    public object? Id => _id;

    /// <summary>The object the tween animates; shortcuts set it (a transform shortcut targets the transform).</summary>
    public object? Target => _target;

    /// <summary>The object whose destruction kills this tween, or null.</summary>
    public GameObject? Link => _link;

    /// <summary>True when the tween advances in unscaled time.</summary>
    public bool IsUnscaled => _unscaled;

    /// <summary>True while the tween is alive: neither completed nor killed.</summary>
    public bool IsActive => _state == TweenState.Playing;

    /// <summary>True while the tween is alive and not paused.</summary>
    public bool IsPlaying => _state == TweenState.Playing && !_paused;

    /// <summary>True once the tween reached its end (by playing or by a completing kill).</summary>
    public bool IsComplete => _state == TweenState.Completed;

    /// <summary>True once the tween has begun: its delay is over and its start values are captured.</summary>
    public bool HasStarted => _started;

    /// <summary>True when this tween is part of a sequence (the sequence drives and kills it).</summary>
    public bool IsNested => _parent is not null;

    internal bool IsEndless => _loops < 0;

    internal float FullDuration => _loops < 0 ? float.PositiveInfinity : _duration * _loops;

    /// <summary>Time the tween covers inside a sequence: its delay and all its loops.</summary>
    internal float Span => _delay + FullDuration;

    /// <summary>
    /// Kills the tween. Without <paramref name="complete"/> it stops where it stands and runs no callback.
    /// With it, the tween jumps to its end state and runs its OnComplete (a sequence jumps every nested tween
    /// to its end without running the callbacks placed inside it, then runs its own OnComplete); an endless
    /// loop cannot be completed and just stops. Nothing happens to a dead tween.
    /// </summary>
    public void Kill(bool complete = false)
    {
        ThrowIfNested();
        KillCore(complete);
    }

    /// <summary>Same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>
    /// Plays a tween kept with <c>SetAutoKill(false)</c> again as if it were just made: delay, start values
    /// captured anew, every callback runs again; it first advances in the next tween update, after every tween
    /// made before it, as a new one would. A live one
    /// starts over where it stands, running no callback. Nothing happens once its link is destroyed.
    /// </summary>
    public void Restart()
    {
        ThrowIfNested();
        if (_autoKill)
            throw new InvalidOperationException($"{this} is not kept for reuse; call SetAutoKill(false) when making it.");
        if (_hasLink && !EngineObject.Exists(_link))
            return;
        SignalDone();
        ResetToFresh();
        _manager.Register(this);
    }

    /// <summary>Stops advancing the tween until <see cref="Play"/>; it stays alive.</summary>
    public void Pause()
    {
        ThrowIfNested();
        _paused = true;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        ThrowIfNested();
        _paused = false;
    }

    /// <summary>
    /// A task that finishes when the tween dies: when it completes, and also when it is killed (so an awaiting
    /// sequence never hangs); read <see cref="IsComplete"/> afterwards to tell which. It never faults. For a
    /// dead tween it is already finished.
    /// </summary>
    public Task AwaitCompletion()
    {
        if (_state != TweenState.Playing)
            return Task.CompletedTask;
        return (_done ??= new TaskCompletionSource()).Task;
    }

    /// <summary>
    /// <see cref="AwaitCompletion"/> as a value task over a wait the tween keeps, for a tween kept for reuse:
    /// awaiting each play allocates nothing. The awaiting code resumes where the tween dies, as after
    /// <see cref="AwaitCompletion"/>. Await it once per play; for a dead tween it is already finished.
    /// </summary>
    public ValueTask WhenEnded()
    {
        if (_state != TweenState.Playing)
            return ValueTask.CompletedTask;
        return (_endWait ??= new TweenEndWait()).Arm();
    }

    /// <summary>Lets game code write <c>await tween;</c> (see <see cref="AwaitCompletion"/>).</summary>
    public TaskAwaiter GetAwaiter() => AwaitCompletion().GetAwaiter();

    /// <summary>Short description for error reports.</summary>
    public override string ToString()
    {
        var target = _target switch
        {
            null => "",
            EngineObject o => $" on {o.GetType().Name} \"{o.DebugName}\"",
            var o => $" on {o.GetType().Name}",
        };
        var id = _id is null ? "" : $" id {_id}";
        return $"{GetType().Name}{target}{id}";
    }

    /// <summary>Captures start values; called once, when the tween begins.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Shows the state at <paramref name="position"/> seconds (0..full duration), running inner callbacks only when <paramref name="fire"/>.</summary>
    internal abstract void ApplyAt(float position, bool fire);

    /// <summary>Endless loops drop whole pairs of loops to keep the time precise; a sequence shifts its loop count.</summary>
    private protected virtual void OnLoopsDropped(int loops) { }

    internal void ThrowIfNested()
    {
        if (_parent is not null)
            throw new InvalidOperationException($"{this} is inside a sequence; control the sequence instead.");
    }

    internal void ThrowIfNestedSetting(string what)
    {
        if (_parent is not null)
            throw new InvalidOperationException($"Set {what} before adding {this} to a sequence.");
    }

    internal void BeginPlay()
    {
        _started = true;
        CaptureStart();
    }

    /// <summary>Splits a position into a loop index and the normalised time of that loop (after the yoyo flip).</summary>
    internal void Split(float position, out int loop, out float t)
    {
        if (_duration <= 0f)
        {
            loop = _loops < 0 ? 0 : _loops - 1;
            t = 1f;
        }
        else
        {
            loop = (int)MathF.Floor(position / _duration);
            var local = position - loop * _duration;
            if (_loops >= 0 && loop >= _loops)
            {
                loop = _loops - 1;
                local = _duration;
            }
            t = Math.Clamp(local / _duration, 0f, 1f);
        }
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1)
            t = 1f - t;
    }

    /// <summary>Puts the tween's progress back to how it stood when made (its settings stay).</summary>
    internal virtual void ResetToFresh()
    {
        _state = TweenState.Playing;
        _started = false;
        _endReached = false;
        _delayElapsed = 0f;
        _elapsed = 0f;
    }

    /// <summary>Puts a begun nested tween back to its start values (a restarting sequence's rewind).</summary>
    internal virtual void ResetToStart()
    {
        _elapsed = 0f;
        _endReached = false;
        ApplyAt(0f, fire: false);
    }

    internal float EaseAt(float t) => Easing.Evaluate(_ease, t, _overshoot, _period);

    /// <summary>One frame of a top-level tween. Callbacks may kill it, so its state is checked after each.</summary>
    internal void Advance(float delta)
    {
        if (_paused || _state != TweenState.Playing)
            return;
        if (!_started)
        {
            if (_delayElapsed < _delay)
            {
                _delayElapsed += delta;
                if (_delayElapsed < _delay)
                    return;
                delta = _delayElapsed - _delay;
                _delayElapsed = _delay;
            }
            BeginPlay();
            _onStart?.Invoke();
            if (_state != TweenState.Playing)
                return;
        }

        _elapsed = _loops < 0 ? _elapsed + delta : MathF.Min(_elapsed + delta, FullDuration);
        if (_loops < 0 && _duration > 0f && _elapsed > _duration * 1024f)
        {
            _elapsed -= _duration * 1024f;
            OnLoopsDropped(1024);
        }
        ApplyAt(_elapsed, fire: true);
        if (_state != TweenState.Playing)
            return;
        _onUpdate?.Invoke();
        if (_state != TweenState.Playing)
            return;
        if (_loops >= 0 && _elapsed >= FullDuration)
            FinishCompleted(runOnComplete: true);
    }

    /// <summary>Kill with the completing rule; exceptions from setters or OnComplete are reported and the tween dies.</summary>
    internal void KillCore(bool complete)
    {
        if (_state != TweenState.Playing)
            return;
        if (!complete || _loops < 0)
        {
            FinishKilled();
            return;
        }
        try
        {
            JumpToEnd();
            FinishCompleted(runOnComplete: true);
        }
        catch (Exception e)
        {
            EngineContext.Current.ReportException(e, $"completing {this}");
            FinishKilled();
        }
    }

    /// <summary>Puts the tween in its end state without running any callback.</summary>
    internal void JumpToEnd()
    {
        if (!_started)
        {
            _delayElapsed = _delay;
            BeginPlay();
        }
        _elapsed = FullDuration;
        ApplyAt(_elapsed, fire: false);
    }

    internal void FinishCompleted(bool runOnComplete)
    {
        if (_state != TweenState.Playing)
            return;
        _state = TweenState.Completed;
        try
        {
            OnFinished(completed: true);
            if (runOnComplete)
                _onComplete?.Invoke();
        }
        finally
        {
            SignalDone();
        }
    }

    internal void FinishKilled()
    {
        if (_state != TweenState.Playing)
            return;
        _state = TweenState.Killed;
        try
        {
            OnFinished(completed: false);
        }
        finally
        {
            SignalDone();
        }
    }

    /// <summary>Runs when the tween dies; a sequence ends its nested tweens the same way.</summary>
    private protected virtual void OnFinished(bool completed) { }

    private void SignalDone()
    {
        var done = _done;
        _done = null;
        done?.TrySetResult();
        _endWait?.End();
    }
}
