using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Audio;

/// <summary>
/// Plays a clip. With <see cref="PlayOnAwake"/> set it starts every time it becomes enabled and active
/// (so on creation and on each reactivation); it stops when its object is deactivated or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    [Authored] private AudioClip? _clip;
    [Authored] private float _volume = 1f;
    [Authored] private bool _loop;
    [Authored] private bool _playOnAwake;

    internal int Instance { get; set; }

    /// <summary>The clip to play; changing it stops the current sound.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Volume 0..1; applies to the sound already playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (Instance != 0)
                Engine.Audio.SetVolume(Instance, _volume);
        }
    }

    /// <summary>Whether the next <see cref="Play"/> loops until stopped.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Whether the source plays as it becomes enabled and active.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>True while the clip sounds. Turns false after a non-looping clip's length (checked each frame).</summary>
    public bool IsPlaying => Instance != 0 && Engine.Audio.IsInstancePlaying(Instance);

    /// <summary>
    /// Starts the clip from its beginning (restarting it if already playing). Does nothing without a clip or
    /// while the object is inactive.
    /// </summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled)
            return;
        Stop();
        Instance = Engine.Audio.Start(this, _clip, _volume, _loop);
    }

    /// <summary>Stops the sound; safe to call when nothing plays.</summary>
    public void Stop()
    {
        if (Instance != 0)
            Engine.Audio.Halt(this);
    }

    protected internal override void OnEnabled()
    {
        if (_playOnAwake)
            Play();
    }

    protected internal override void OnDisabled() => Stop();

    internal override void ReleaseEngineResources()
    {
        if (Instance != 0)
            EngineContextHalt();
    }

    private void EngineContextHalt()
    {
        var engine = Hosting.EngineContext.CurrentOrNull;
        if (engine is not null)
            engine.Audio.Halt(this);
        Instance = 0;
    }
}
