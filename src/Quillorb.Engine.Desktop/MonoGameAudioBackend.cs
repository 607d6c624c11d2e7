using Microsoft.Xna.Framework.Audio;
using Quillorb.Engine.Audio;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Sound on MonoGame: each clip becomes a <see cref="SoundEffect"/> from its 16-bit PCM, each play a
/// <see cref="SoundEffectInstance"/>. The constructor makes a short silent sound so a machine with no audio
/// device fails here, at start-up, where <see cref="AudioSystem.UseBackend(Func{IAudioBackend})"/> turns it
/// into one log line and silence.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, SoundEffect> _sounds = new();
    private readonly Dictionary<int, (int Sound, SoundEffectInstance Instance)> _instances = new();
    private readonly List<int> _finished = new();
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
        effect.Dispose();
    }

    public int Play(int sound, float volume, bool loop)
    {
        if (!_sounds.TryGetValue(sound, out var effect))
            return 0;
        var instance = effect.CreateInstance();
        instance.IsLooped = loop;
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        instance.Play();
        var handle = _nextInstance++;
        _instances[handle] = (sound, instance);
        return handle;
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
            entry.Instance.Dispose();
        }
    }

    public bool IsPlaying(int instance) =>
        _instances.TryGetValue(instance, out var entry) && entry.Instance.State == SoundState.Playing;

    /// <summary>Frees instances that have finished so a long session does not pile them up.</summary>
    public void Update(float unscaledDeltaTime)
    {
        foreach (var (id, entry) in _instances)
        {
            if (entry.Instance.State == SoundState.Stopped)
                _finished.Add(id);
        }
        foreach (var id in _finished)
        {
            _instances[id].Instance.Dispose();
            _instances.Remove(id);
        }
        _finished.Clear();
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _instances)
            entry.Instance.Dispose();
        _instances.Clear();
        foreach (var effect in _sounds.Values)
            effect.Dispose();
        _sounds.Clear();
    }
}
