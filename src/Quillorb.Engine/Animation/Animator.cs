using System.Reflection;
using System.Runtime.ExceptionServices;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Advanced by the animation system after the
/// tweens (frame step 5) in scaled time (or unscaled with <see cref="UseUnscaledTime"/>), animators in
/// creation order. Each advance: time moves by delta × <see cref="Speed"/> × the state's speed, clip events
/// passed are called, then transitions are checked (any-state first, then the state's own; the first whose
/// conditions hold is taken, consuming its triggers), then the pose of the current state is written.
/// Triggers stay set until a transition consumes them or they are reset.
/// </summary>
public sealed class Animator : Component
{
    [Authored] private AnimatorController? _controller;
    [Authored] private float _speed = 1f;
    [Authored] private bool _useUnscaledTime;

    private AnimatorState? _state;
    private float _time;
    private bool _enteredThisAdvance;
    private float[] _values = Array.Empty<float>();
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    // The binding of the clip posed last: most frames pose the same clip as the frame before.
    private AnimationClip? _posedClip;
    private ClipBinding? _posedBinding;
    // No transition held at the last check, and none of those checked depends on time: until a parameter, the
    // state or the controller changes, none can hold, so the check is skipped.
    private bool _transitionsQuiet;
    private AnimatorState? _quietState;
    private int _quietControllerVersion;
    private bool _registered;
    // Made ahead: the animation system keeps room for it until it is created.
    private MadeAheadRoomClaim _room;

    /// <summary>FNV-1a hash of a parameter or state name: stable across runs and machines.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var ch in name)
        {
            hash = (hash ^ (byte)ch) * 16777619u;
            hash = (hash ^ (byte)(ch >> 8)) * 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>The state machine played. Setting it starts its default state with default parameter values.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            ResetToDefault();
        }
    }

    /// <summary>Playback speed multiplier (0 freezes time; transitions are still checked).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Whether the animator runs on unscaled time (for UI that moves while the game is paused).</summary>
    public bool UseUnscaledTime
    {
        get => _useUnscaledTime;
        set => _useUnscaledTime = value;
    }

    /// <summary>The controller's parameters (empty without a controller).</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => (IReadOnlyList<AnimatorParameter>?)_controller?.Parameters ?? Array.Empty<AnimatorParameter>();

    public AnimatorState? CurrentState => _state;

    /// <summary>Name of the current state, or "" without a controller.</summary>
    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>Seconds played in the current state (before speed is applied: in clip time).</summary>
    public float StateTime => _time;

    /// <summary>Clip time played over clip length, growing past 1 for looping clips.</summary>
    public float NormalizedTime => _state?.Clip is { } clip ? _time / clip.Length : 0f;

    public bool IsInState(string name) => _state is not null && _state.NameHash == StringToHash(name);

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public bool HasParameter(int id) => IndexOf(id) >= 0;

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(int id) => Write(Require(id, AnimatorParameterType.Trigger), 1f);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => Write(Require(id, AnimatorParameterType.Trigger), 0f);

    /// <summary>True while trigger <paramref name="id"/> is set and not yet consumed.</summary>
    public bool IsTriggerSet(int id) => _values[Require(id, AnimatorParameterType.Trigger)] != 0f;

    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    public void ResetAllTriggers()
    {
        if (_controller is null)
            return;
        for (var i = 0; i < _controller.Parameters.Count; i++)
        {
            if (_controller.Parameters[i].Type == AnimatorParameterType.Trigger)
                Write(i, 0f);
        }
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value) => Write(Require(id, AnimatorParameterType.Float), value);

    public float GetFloat(string name) => _values[Require(StringToHash(name), AnimatorParameterType.Float)];

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value) => Write(Require(id, AnimatorParameterType.Int), value);

    public int GetInteger(string name) => (int)_values[Require(StringToHash(name), AnimatorParameterType.Int)];

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value) => Write(Require(id, AnimatorParameterType.Bool), value ? 1f : 0f);

    public bool GetBool(string name) => _values[Require(StringToHash(name), AnimatorParameterType.Bool)] != 0f;

    /// <summary>
    /// Back to the controller's default state with default parameter values, as a new copy starts; unlike
    /// setting the controller again, it keeps its buffers and bindings (for an object kept for reuse).
    /// </summary>
    public void ResetToDefaultState()
    {
        if (_controller is null || _values.Length != _controller.Parameters.Count)
        {
            ResetToDefault();
            return;
        }
        for (var i = 0; i < _values.Length; i++)
        {
            var p = _controller.Parameters[i];
            _values[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.DefaultValue;
        }
        _transitionsQuiet = false;
        _state = null;
        _time = 0f;
        _enteredThisAdvance = false;
        if (_controller.DefaultState is { } s)
            Enter(s);
    }

    /// <summary>
    /// Finds now the parts each state's clip moves, as its first pose would, for every clip not bound yet: on a
    /// copy made ahead of play, so that no state's first entry looks its parts up (and allocates) in play. A
    /// clip bound here does not see parts added or renamed under the object later.
    /// </summary>
    public void BindClips()
    {
        if (_controller is null || _gameObject is null)
            return;
        var states = _controller.States;
        _bindings.EnsureCapacity(states.Count);
        for (var k = 0; k < states.Count; k++)
        {
            if (states[k].Clip is { Tracks.Count: > 0 } clip)
                Bound(clip);
        }
    }

    /// <summary>Jumps to state <paramref name="stateName"/> at <paramref name="normalizedTime"/> of its clip and writes its pose.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateName)
                    ?? throw new ArgumentException($"Animator on '{DebugName}' has no state '{stateName}'.", nameof(stateName));
        Enter(state);
        _time = (state.Clip?.Length ?? 0f) * normalizedTime;
        ApplyPose();
    }

    protected internal override void OnCreated()
    {
        _room.Release(Engine.Animation);
        if (_state is null)
            ResetToDefault();
        Engine.Animation.Register(this);
        _registered = true;
    }

    protected internal override void OnDestroyed() => Unregister();

    internal override void ReleaseEngineResources()
    {
        _room.Release(Hosting.EngineContext.CurrentOrNull?.Animation);
        Unregister();
    }

    // On a copy made ahead: room in the animators' list for its first switch-on to join.
    internal override void MakeAhead()
    {
        if (!_created)
            _room.Keep(Engine.Animation);
    }

    protected internal override void OnCopiedFrom(Component source, IReadOnlyDictionary<EngineObject, EngineObject> map) => ResetToDefault();

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (_state is null || !IsActiveAndEnabled)
            return;
        var delta = (_useUnscaledTime ? unscaledDelta : scaledDelta) * _speed * _state.Speed;
        var state = _state;
        if (delta > 0f && state.Clip is { } clip)
        {
            var from = _time;
            _time += delta;
            if (!clip.Loop)
                _time = MathF.Min(_time, clip.Length);
            FireEvents(clip, from, _time, _enteredThisAdvance);
            _enteredThisAdvance = false;
            if (IsDestroyed || !IsActiveAndEnabled || _state != state)
                return;
        }
        TakeTransition();
        ApplyPose();
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        if (clip.Events.Count == 0)
            return;
        var length = clip.Length;
        if (!clip.Loop)
        {
            FireRange(clip, from, to, includeStart);
            return;
        }
        // Walk cycle by cycle so a long frame on a short loop still fires each passed event once per cycle.
        var cycle = MathF.Floor(from / length);
        var start = from - cycle * length;
        var remaining = to - from;
        var first = includeStart;
        for (var guard = 0; remaining > 0f && guard < 64; guard++)
        {
            var end = MathF.Min(length, start + remaining);
            FireRange(clip, start, end, first);
            if (IsDestroyed || !IsActiveAndEnabled)
                return;
            remaining -= end - start;
            start = 0f;
            first = true;
        }
    }

    private void FireRange(AnimationClip clip, float from, float to, bool includeFrom)
    {
        var events = clip.Events;
        for (var k = 0; k < events.Count; k++)
        {
            var e = events[k];
            var passed = includeFrom ? e.Time >= from && e.Time <= to : e.Time > from && e.Time <= to;
            if (!passed)
                continue;
            if (e.Callback is not null)
                e.Callback(this);
            else
                CallByName(e);
            if (IsDestroyed)
                return;
        }
    }

    private void CallByName(AnimationEvent e)
    {
        try
        {
            AnimationEventInvoker.Invoke(GameObject, e);
        }
        catch (TargetInvocationException tie) when (tie.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
        }
    }

    private void TakeTransition()
    {
        var controller = _controller!;
        if (_transitionsQuiet && _quietState == _state && _quietControllerVersion == controller.Version)
            return;
        var timed = false;
        // Index loops: these lists are read-only views, and foreach over one boxes its enumerator.
        var any = controller.AnyStateTransitions;
        for (var k = 0; k < any.Count; k++)
        {
            var t = any[k];
            if (t.Destination == _state && !t.CanTransitionToSelf)
                continue;
            timed |= t.HasExitTime;
            if (Holds(t))
            {
                Take(t);
                return;
            }
        }
        var own = _state!.Transitions;
        for (var k = 0; k < own.Count; k++)
        {
            var t = own[k];
            timed |= t.HasExitTime;
            if (Holds(t))
            {
                Take(t);
                return;
            }
        }
        _transitionsQuiet = !timed;
        _quietState = _state;
        _quietControllerVersion = controller.Version;
    }

    private void Write(int index, float value)
    {
        _values[index] = value;
        _transitionsQuiet = false;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime)
        {
            var length = _state!.Clip?.Length ?? 0f;
            var played = length > 0f ? _time / length : 1f;
            if (played < t.ExitTime - 1e-5f)
                return false;
        }
        if (t.Conditions.Count == 0)
            return t.HasExitTime; // a transition with neither would fire every frame
        var conditions = t.Conditions;
        for (var k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            var i = IndexOf(c.ParameterHash);
            if (i < 0)
                return false;
            var v = _values[i];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            var i = IndexOf(c.ParameterHash);
            if (i >= 0 && _controller!.Parameters[i].Type == AnimatorParameterType.Trigger)
                Write(i, 0f);
        }
        Enter(t.Destination);
    }

    private void Enter(AnimatorState state)
    {
        _transitionsQuiet = false;
        _state = state;
        _time = 0f;
        _enteredThisAdvance = true;
    }

    private void ApplyPose()
    {
        if (_state?.Clip is not { } clip || clip.Tracks.Count == 0 || _gameObject is null)
            return;
        if (!ReferenceEquals(clip, _posedClip))
        {
            _posedBinding = Bound(clip);
            _posedClip = clip;
        }
        var binding = _posedBinding!;
        var targets = binding.Targets;
        var objects = binding.Objects;
        var writes = binding.Writes;
        var time = clip.Loop ? MathUtilRepeat(_time, clip.Length) : MathF.Min(_time, clip.Length);
        for (var i = 0; i < targets.Length; i++)
        {
            if (targets[i] is { } target && (objects[i] is not { } eo || !eo.IsDestroyed))
                writes[i](target, time);
        }
    }

    // The parts a clip's tracks move, found at its first pose (or ahead by BindClips) and kept while the controller is.
    private ClipBinding Bound(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var binding))
            return binding;
        var targets = new object?[clip.Tracks.Count];
        for (var i = 0; i < targets.Length; i++)
            targets[i] = clip.Tracks[i].Bind(Transform);
        binding = new ClipBinding(clip, targets);
        _bindings[clip] = binding;
        return binding;
    }

    // A clip's targets, with those that can be destroyed picked out once rather than tested for it at every
    // pose, and each track's write taken once: a call through the track interface, made from many kinds of
    // track, cost more than the write.
    private sealed class ClipBinding
    {
        public ClipBinding(AnimationClip clip, object?[] targets)
        {
            Targets = targets;
            Objects = new EngineObject?[targets.Length];
            Writes = new Action<object, float>[targets.Length];
            for (var i = 0; i < targets.Length; i++)
            {
                Objects[i] = targets[i] as EngineObject;
                Writes[i] = clip.Tracks[i].Apply;
            }
        }

        public object?[] Targets { get; }

        public EngineObject?[] Objects { get; }

        public Action<object, float>[] Writes { get; }
    }

    private void ResetToDefault()
    {
        _bindings.Clear();
        _posedClip = null;
        _posedBinding = null;
        _transitionsQuiet = false;
        _state = null;
        _time = 0f;
        if (_controller is null)
        {
            _values = Array.Empty<float>();
            return;
        }
        _values = new float[_controller.Parameters.Count];
        for (var i = 0; i < _values.Length; i++)
        {
            var p = _controller.Parameters[i];
            _values[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.DefaultValue;
        }
        if (_controller.DefaultState is { } s)
            Enter(s);
    }

    private int IndexOf(int hash)
    {
        if (_controller is null)
            return -1;
        var ps = _controller.Parameters;
        if (_values.Length != ps.Count)
        {
            // Parameters added to the controller after this animator started keep their defaults.
            var grown = new float[ps.Count];
            Array.Copy(_values, grown, Math.Min(_values.Length, grown.Length));
            for (var i = _values.Length; i < grown.Length; i++)
                grown[i] = ps[i].Type == AnimatorParameterType.Trigger ? 0f : ps[i].DefaultValue;
            _values = grown;
        }
        for (var i = 0; i < ps.Count; i++)
        {
            if (ps[i].NameHash == hash)
                return i;
        }
        return -1;
    }

    private int Require(int hash, AnimatorParameterType type)
    {
        var i = IndexOf(hash);
        if (i < 0)
            throw new ArgumentException($"Animator on '{DebugName}' has no parameter with hash {hash}.");
        var p = _controller!.Parameters[i];
        if (p.Type != type)
            throw new ArgumentException($"Parameter '{p.Name}' of the animator on '{DebugName}' is a {p.Type}, not a {type}.");
        return i;
    }

    private void Unregister()
    {
        if (!_registered)
            return;
        _registered = false;
        Hosting.EngineContext.CurrentOrNull?.Animation.Unregister(this);
    }

    private static float MathUtilRepeat(float t, float length) => t - MathF.Floor(t / length) * length;
}
