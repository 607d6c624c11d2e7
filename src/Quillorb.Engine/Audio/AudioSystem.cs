using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Audio;

/// <summary>
/// Drives audio sources against the host's audio back end (step 5). Starts silent
/// (<see cref="NullAudioBackend"/>); the desktop host installs the real one with <see cref="UseBackend"/>.
/// If the back end fails — at creation or later, e.g. a machine with no audio device — the system
/// switches to silence for good and says so in one log line.
/// </summary>
public sealed class AudioSystem
{
    private readonly EngineContext _engine;
    private readonly Dictionary<AudioClip, int> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _playing = new();
    private IAudioBackend _backend = new NullAudioBackend();
    // Sources sounding at once that the game keeps room for.
    private int _room;

    internal AudioSystem(EngineContext engine) => _engine = engine;

    /// <summary>The back end sounds go to. Never null.</summary>
    public IAudioBackend Backend => _backend;

    /// <summary>True once a back end failed and the system fell back to silence.</summary>
    public bool FellBackToSilence { get; private set; }

    /// <summary>
    /// Called by the host at start-up: makes the back end with <paramref name="factory"/> and uses it.
    /// If the factory throws, the system stays silent and logs one warning. Returns the back end in use.
    /// </summary>
    public IAudioBackend UseBackend(Func<IAudioBackend> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        IAudioBackend created;
        try
        {
            created = factory();
        }
        catch (Exception e)
        {
            FallBack(e);
            return _backend;
        }
        Replace(created);
        return _backend;
    }

    /// <summary>Uses <paramref name="backend"/> from now on; sounds made on the previous one are dropped.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Replace(backend);
    }

    /// <summary>Number of sources currently sounding.</summary>
    public int PlayingCount => _playing.Count;

    internal void Update()
    {
        // Inline: a capturing lambda here would allocate every frame.
        var backend = _backend;
        try
        {
            backend.Update(_engine.Clock.UnscaledDeltaTime);
        }
        catch (Exception e) when (backend is not NullAudioBackend)
        {
            FallBack(e);
        }
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var source = _playing[i];
            if (!IsInstancePlaying(source.Instance))
            {
                _playing.RemoveAt(i);
                source.Instance = 0;
            }
        }
    }

    /// <summary>
    /// Hands <paramref name="clip"/> to the back end now rather than at its first play, which then allocates
    /// nothing. A clip prepared twice is handed over once.
    /// </summary>
    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var backend = _backend;
        try
        {
            SoundOf(clip, backend);
        }
        catch (Exception e) when (backend is not NullAudioBackend)
        {
            FallBack(e);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="sources"/> sources sounding at once, here and in the back end, so that
    /// many plays at once allocate nothing to track them, even the first time. A back end installed later
    /// (or the silent fallback) is given the same room.
    /// </summary>
    public void KeepRoomFor(int sources)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sources);
        _room = Math.Max(_room, sources);
        _playing.EnsureCapacity(_room);
        var backend = _backend;
        try
        {
            backend.KeepRoomFor(_room);
        }
        catch (Exception e) when (backend is not NullAudioBackend)
        {
            FallBack(e);
        }
    }

    // Start, halt and volume call the back end inline, like Update: a capturing lambda through a guard
    // allocated on every sound played.
    internal int Start(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        var instance = 0;
        var backend = _backend;
        try
        {
            instance = backend.Play(SoundOf(clip, backend), Math.Clamp(volume, 0f, 1f), loop);
        }
        catch (Exception e) when (backend is not NullAudioBackend)
        {
            FallBack(e);
        }
        // A silent fallback mid-call leaves the instance at 0: the source simply is not playing.
        if (instance != 0 && !_playing.Contains(source))
            _playing.Add(source);
        return instance;
    }

    private int SoundOf(AudioClip clip, IAudioBackend backend)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = backend.CreateSound(clip.ToPcm16(), clip.SampleRate, clip.Channels);
            _sounds[clip] = sound;
        }
        return sound;
    }

    internal void Halt(AudioSource source)
    {
        if (source.Instance != 0)
        {
            var backend = _backend;
            try
            {
                backend.Stop(source.Instance);
            }
            catch (Exception e) when (backend is not NullAudioBackend)
            {
                FallBack(e);
            }
        }
        source.Instance = 0;
        _playing.Remove(source);
    }

    internal void SetVolume(int instance, float volume)
    {
        if (instance == 0)
            return;
        var backend = _backend;
        try
        {
            backend.SetVolume(instance, Math.Clamp(volume, 0f, 1f));
        }
        catch (Exception e) when (backend is not NullAudioBackend)
        {
            FallBack(e);
        }
    }

    internal bool IsInstancePlaying(int instance)
    {
        if (instance == 0)
            return false;
        // Inline like Update: every playing source is asked every frame.
        var backend = _backend;
        try
        {
            return backend.IsPlaying(instance);
        }
        catch (Exception e) when (backend is not NullAudioBackend)
        {
            FallBack(e);
            return false;
        }
    }

    private void FallBack(Exception e)
    {
        Replace(new NullAudioBackend());
        if (FellBackToSilence)
            return;
        FellBackToSilence = true;
        Log.Warning($"Audio unavailable, continuing silently: {e.GetType().Name}: {e.Message}");
    }

    private void Replace(IAudioBackend backend)
    {
        var old = _backend;
        _backend = backend;
        _sounds.Clear();
        if (_room > 0)
        {
            try
            {
                backend.KeepRoomFor(_room);
            }
            catch (Exception e)
            {
                // Only room: plays still work, they may allocate.
                Log.Warning($"Audio back end could not keep room for {_room} sounds: {e.Message}");
            }
        }
        foreach (var source in _playing)
            source.Instance = 0;
        _playing.Clear();
        if (!ReferenceEquals(old, backend))
        {
            try
            {
                old.Dispose();
            }
            catch (Exception e)
            {
                Log.Warning($"Audio back end failed to close: {e.Message}");
            }
        }
    }
}
