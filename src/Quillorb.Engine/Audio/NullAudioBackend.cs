namespace Quillorb.Engine.Audio;

/// <summary>
/// A silent back end for tests and machines without audio: it tracks each instance's play time from
/// <see cref="Update"/> so <see cref="IsPlaying"/> turns false once a non-looping clip has run its length.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    // Room for the sounds a busy screen plays at once, so its first such burst allocates nothing.
    internal const int InstancesAhead = 32;

    private readonly Dictionary<int, float> _soundLengths = new();
    private readonly Dictionary<int, Instance> _instances = new();
    private readonly List<int> _finished = new();
    // Ended instances are reused: every play would otherwise allocate one.
    private readonly Stack<Instance> _spare = new();
    private int _nextSound = 1;
    private int _nextInstance = 1;

    public NullAudioBackend() => KeepRoomFor(InstancesAhead);

    /// <summary>Number of instances started since creation (tests use it to see that a sound was asked for).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Volume of the most recent play call.</summary>
    public float LastVolume { get; private set; }

    /// <inheritdoc />
    public int CreateSound(short[] pcm, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        var id = _nextSound++;
        _soundLengths[id] = pcm.Length / (float)(sampleRate * channels);
        return id;
    }

    /// <inheritdoc />
    public void DestroySound(int sound)
    {
        _soundLengths.Remove(sound);
        foreach (var (id, inst) in _instances)
        {
            if (inst.Sound == sound) _finished.Add(id);
        }
        foreach (var id in _finished) _instances.Remove(id);
        _finished.Clear();
    }

    /// <inheritdoc />
    public int Play(int sound, float volume, bool loop)
    {
        if (!_soundLengths.TryGetValue(sound, out var length)) throw new ArgumentException($"Unknown sound {sound}.", nameof(sound));
        var id = _nextInstance++;
        var instance = _spare.Count > 0 ? _spare.Pop() : new Instance();
        instance.Start(sound, length, loop);
        _instances[id] = instance;
        PlayCount++;
        LastVolume = volume;
        return id;
    }

    /// <inheritdoc />
    public void SetVolume(int instance, float volume) { }

    /// <inheritdoc />
    public void KeepRoomFor(int instances)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(instances);
        _instances.EnsureCapacity(instances);
        _finished.EnsureCapacity(instances);
        // Spares for all of them, less those playing now: each comes back to the spares when it ends.
        while (_spare.Count + _instances.Count < instances)
            _spare.Push(new Instance());
        _spare.EnsureCapacity(instances);
    }

    /// <inheritdoc />
    public void Stop(int instance)
    {
        if (_instances.Remove(instance, out var ended))
            _spare.Push(ended);
    }

    /// <inheritdoc />
    public bool IsPlaying(int instance) => _instances.ContainsKey(instance);

    /// <inheritdoc />
    public void Update(float unscaledDeltaTime)
    {
        foreach (var (id, inst) in _instances)
        {
            if (inst.Loop) continue;
            inst.Elapsed += unscaledDeltaTime;
            if (inst.Elapsed >= inst.Length) _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _instances.Clear();
        _soundLengths.Clear();
    }

    private sealed class Instance
    {
        public int Sound { get; private set; }
        public float Length { get; private set; }
        public bool Loop { get; private set; }
        public float Elapsed { get; set; }

        public void Start(int sound, float length, bool loop)
        {
            Sound = sound;
            Length = length;
            Loop = loop;
            Elapsed = 0f;
        }
    }
}
