using Microsoft.Xna.Framework.Audio;
using Quillorb.Engine.Audio;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Sound on MonoGame: each clip becomes a <see cref="SoundEffect"/> from its 16-bit PCM, each play a
/// <see cref="SoundEffectInstance"/>: one is made with the sound and a finished or stopped one waits to be
/// played again for the same sound, so steady play makes none (a stopped instance holds no device source).
/// The constructor makes a short silent sound so a machine with no audio device fails here, at start-up, where <see cref="AudioSystem.UseBackend(Func{IAudioBackend})"/> turns it
/// into one log line and silence.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, SoundEffect> _sounds = new();
    private readonly Dictionary<int, (int Sound, SoundEffectInstance Instance)> _instances = new();
    private readonly List<int> _finished = new();
    private readonly Dictionary<int, Stack<SoundEffectInstance>> _spare = new();
    private int _nextSound = 1;
    private int _nextInstance = 1;

    public MonoGameAudioBackend()
    {
        using var probe = new SoundEffect(new byte[441 * 2], 44100, AudioChannels.Mono);
        using var instance = probe.CreateInstance();
    }

    public int CreateSound(short[] pcm, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        var bytes = new byte[pcm.Length * 2];
        Buffer.BlockCopy(pcm, 0, bytes, 0, bytes.Length);
        var effect = new SoundEffect(bytes, sampleRate, channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        var handle = _nextSound++;
        _sounds[handle] = effect;
        // Made with the sound, so its first play makes nothing either.
        Keep(handle, NewInstance(effect));
        return handle;
    }

    public void DestroySound(int sound)
    {
        if (!_sounds.Remove(sound, out var effect))
            return;
        foreach (var (id, entry) in _instances)
        {
            if (entry.Sound == sound)
            {
                entry.Instance.Dispose();
                _finished.Add(id);
            }
        }
        foreach (var id in _finished)
            _instances.Remove(id);
        _finished.Clear();
        if (_spare.Remove(sound, out var spare))
        {
            foreach (var instance in spare)
                instance.Dispose();
        }
        effect.Dispose();
    }

    public int Play(int sound, float volume, bool loop)
    {
        if (!_sounds.TryGetValue(sound, out var effect))
            return 0;
        var instance = _spare.TryGetValue(sound, out var spare) && spare.Count > 0 ? spare.Pop() : NewInstance(effect);
        instance.IsLooped = loop;
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        instance.Play();
        var handle = _nextInstance++;
        _instances[handle] = (sound, instance);
        return handle;
    }

    // The instances themselves are made as plays need them: each holds a device voice while it plays.
    public void KeepRoomFor(int instances)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(instances);
        _instances.EnsureCapacity(instances);
        _finished.EnsureCapacity(instances);
    }

    public void SetVolume(int instance, float volume)
    {
        if (_instances.TryGetValue(instance, out var entry))
            entry.Instance.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void Stop(int instance)
    {
        if (_instances.Remove(instance, out var entry))
        {
            entry.Instance.Stop();
            Keep(entry.Sound, entry.Instance);
        }
    }

    public bool IsPlaying(int instance) =>
        _instances.TryGetValue(instance, out var entry) && entry.Instance.State == SoundState.Playing;

    /// <summary>Takes back instances that have finished, to be played again.</summary>
    public void Update(float unscaledDeltaTime)
    {
        foreach (var (id, entry) in _instances)
        {
            if (entry.Instance.State == SoundState.Stopped)
                _finished.Add(id);
        }
        foreach (var id in _finished)
        {
            if (_instances.Remove(id, out var entry))
                Keep(entry.Sound, entry.Instance);
        }
        _finished.Clear();
    }

    /// <summary>Instances made since creation (the rest of the plays reused one).</summary>
    internal int InstancesMade { get; private set; }

    /// <summary>The instance behind a playing handle, or null.</summary>
    internal SoundEffectInstance? InstanceOf(int instance) => _instances.TryGetValue(instance, out var entry) ? entry.Instance : null;

    private SoundEffectInstance NewInstance(SoundEffect effect)
    {
        InstancesMade++;
        return effect.CreateInstance();
    }

    private void Keep(int sound, SoundEffectInstance instance)
    {
        if (!_spare.TryGetValue(sound, out var spare))
            _spare[sound] = spare = new Stack<SoundEffectInstance>();
        spare.Push(instance);
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _instances)
            entry.Instance.Dispose();
        _instances.Clear();
        foreach (var spare in _spare.Values)
        {
            foreach (var instance in spare)
                instance.Dispose();
        }
        _spare.Clear();
        foreach (var effect in _sounds.Values)
            effect.Dispose();
        _sounds.Clear();
    }
}
