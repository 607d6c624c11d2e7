namespace Quillorb.Engine.Audio;

/// <summary>
/// A sound made in memory: interleaved PCM samples in [-1, 1] at a sample rate with 1 or 2 channels.
/// Immutable once made; the audio system turns it into a back-end sound the first time it plays.
/// </summary>
public sealed class AudioClip
{
    private short[]? _pcm16;

    /// <summary>Makes a clip from float samples in [-1, 1] (values outside are clipped on conversion).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Only mono or stereo clips are supported.");
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count must be a multiple of the channel count.", nameof(samples));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Makes a clip from 16-bit PCM samples.</summary>
    public AudioClip(string name, short[] pcm, int sampleRate = DefaultSampleRate, int channels = 1)
        : this(name, ToFloat(pcm), sampleRate, channels)
    {
        _pcm16 = (short[])pcm.Clone();
    }

    /// <summary>The rate the synth toolkit makes clips at.</summary>
    public const int DefaultSampleRate = 44100;

    public string Name { get; }

    /// <summary>Interleaved samples in [-1, 1]. Treat as read-only.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The samples as 16-bit PCM, made once and cached.</summary>
    public short[] ToPcm16()
    {
        if (_pcm16 != null) return _pcm16;
        var pcm = new short[Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
        }
        return _pcm16 = pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";

    private static float[] ToFloat(short[] pcm)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++) samples[i] = pcm[i] / (float)short.MaxValue;
        return samples;
    }
}
