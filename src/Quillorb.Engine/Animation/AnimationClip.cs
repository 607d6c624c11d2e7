using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Animation;

/// <summary>
/// A clip made by code: tracks over properties of the animated object and its children (transform
/// curves, sprite frames, colours, any setter), and events at times. <see cref="Length"/> defaults to the
/// last key or event; a looping clip wraps, a non-looping one holds its last pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<IAnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false, float? length = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (length is <= 0f)
            throw new ArgumentOutOfRangeException(nameof(length), "Length must be positive.");
        Name = name;
        Loop = loop;
        _length = length;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds; the set length, else the latest key or event time (at least a tiny positive value).</summary>
    public float Length
    {
        get
        {
            if (_length is { } l)
                return l;
            var max = 0f;
            foreach (var t in _tracks)
                max = MathF.Max(max, t.Duration);
            foreach (var e in _events)
                max = MathF.Max(max, e.Time);
            return MathF.Max(max, 1e-4f);
        }
        set
        {
            if (value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), "Length must be positive.");
            _length = value;
        }
    }

    public IReadOnlyList<IAnimationTrack> Tracks => _tracks;

    /// <summary>Events, ordered by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip AddTrack(IAnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return this;
    }

    /// <summary>Adds a call to method <paramref name="functionName"/> on the animated object's components at <paramref name="time"/> s.</summary>
    public AnimationClip AddEvent(float time, string functionName, object? parameter = null) => AddEvent(new AnimationEvent(time, functionName, parameter));

    /// <summary>Adds a delegate called at <paramref name="time"/> s with the animator.</summary>
    public AnimationClip AddEvent(float time, Action<Animator> callback) => AddEvent(new AnimationEvent(time, callback));

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time)
            i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>Local position keys (full vector) of the transform at <paramref name="path"/>.</summary>
    public AnimationClip LocalPosition(string path, Interpolation interpolation, params Keyframe<Vector3>[] keys) =>
        AddTrack(new PropertyTrack<Transform, Vector3>(path, static (t, v) => t.LocalPosition = v, interpolation, Vector3.Lerp, keys));

    /// <summary>Local z rotation keys in degrees (not wrapped, so 0 → 360 turns once).</summary>
    public AnimationClip LocalRotation(string path, Interpolation interpolation, params Keyframe<float>[] keys) =>
        AddTrack(new PropertyTrack<Transform, float>(path, static (t, v) => t.LocalRotation = v, interpolation, MathUtilLerp, keys));

    /// <summary>Local scale keys of the transform at <paramref name="path"/>.</summary>
    public AnimationClip LocalScale(string path, Interpolation interpolation, params Keyframe<Vector3>[] keys) =>
        AddTrack(new PropertyTrack<Transform, Vector3>(path, static (t, v) => t.LocalScale = v, interpolation, Vector3.Lerp, keys));

    /// <summary>Float keys written by <paramref name="setter"/> into the <typeparamref name="TComponent"/> at <paramref name="path"/>.</summary>
    public AnimationClip Float<TComponent>(string path, Action<TComponent, float> setter, Interpolation interpolation, params Keyframe<float>[] keys) where TComponent : class =>
        AddTrack(new PropertyTrack<TComponent, float>(path, setter, interpolation, MathUtilLerp, keys));

    /// <summary>Colour keys written by <paramref name="setter"/> (e.g. a renderer's colour).</summary>
    public AnimationClip Colour<TComponent>(string path, Action<TComponent, Color> setter, Interpolation interpolation, params Keyframe<Color>[] keys) where TComponent : class =>
        AddTrack(new PropertyTrack<TComponent, Color>(path, setter, interpolation, Color.LerpUnclamped, keys));

    /// <summary>
    /// Sprite frames at <paramref name="framesPerSecond"/>, written by <paramref name="setter"/> into the renderer at
    /// <paramref name="path"/>; the clip's length becomes the frames' total time unless set.
    /// </summary>
    public AnimationClip SpriteFrames<TRenderer>(string path, Action<TRenderer, Sprite> setter, float framesPerSecond, params Sprite[] frames) where TRenderer : class
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Length == 0)
            throw new ArgumentException("At least one frame is needed.", nameof(frames));
        if (framesPerSecond <= 0f)
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        var keys = new Keyframe<Sprite>[frames.Length];
        for (var i = 0; i < frames.Length; i++)
            keys[i] = new Keyframe<Sprite>(i / framesPerSecond, frames[i]);
        _length ??= frames.Length / framesPerSecond;
        return AddTrack(new PropertyTrack<TRenderer, Sprite>(path, setter, Interpolation.Step, null, keys));
    }

    /// <summary>Sprite frames on the <see cref="SpriteRenderer"/> at <paramref name="path"/>.</summary>
    public AnimationClip SpriteFrames(string path, float framesPerSecond, params Sprite[] frames) =>
        SpriteFrames<SpriteRenderer>(path, static (r, s) => r.Sprite = s, framesPerSecond, frames);

    /// <summary>Colour keys of the <see cref="SpriteRenderer"/> at <paramref name="path"/>.</summary>
    public AnimationClip SpriteColour(string path, Interpolation interpolation, params Keyframe<Color>[] keys) =>
        Colour<SpriteRenderer>(path, static (r, c) => r.Color = c, interpolation, keys);

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";

    private static float MathUtilLerp(float a, float b, float t) => a + (b - a) * t;
}
