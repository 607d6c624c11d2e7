namespace Quillorb.Engine.Audio;

/// <summary>
/// Makes a mono clip by code: layers tones, noise and note sequences at given start times, filters and
/// normalises the mix, then <see cref="Build"/>s the clip. The buffer grows to fit what is added.
/// Each builder has its own seeded noise generator, so the same calls make the same samples.
/// </summary>
public sealed class SoundBuilder
{
    private readonly Random _random;
    private float[] _buffer = Array.Empty<float>();
    private int _length;

    public SoundBuilder(int sampleRate = AudioClip.DefaultSampleRate, int seed = 1)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        _random = new Random(seed);
    }

    public int SampleRate { get; }

    /// <summary>Current length of the mix in seconds.</summary>
    public float Length => _length / (float)SampleRate;

    /// <summary>
    /// Adds a tone starting at <paramref name="at"/> s, held <paramref name="duration"/> s (plus the envelope's
    /// release), gliding exponentially from <paramref name="frequency"/> to <paramref name="endFrequency"/> Hz
    /// when given (a pitch sweep).
    /// </summary>
    public SoundBuilder Tone(Waveform wave, float frequency, float duration, float at = 0f, float gain = 1f, Envelope? envelope = null, float? endFrequency = null)
    {
        if (frequency <= 0f && wave != Waveform.Noise)
            throw new ArgumentOutOfRangeException(nameof(frequency), "Frequency must be positive.");
        if (duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration));
        if (at < 0f)
            throw new ArgumentOutOfRangeException(nameof(at));
        var env = envelope ?? Envelope.Flat;
        var total = duration + MathF.Max(0f, env.Release);
        var count = (int)MathF.Ceiling(total * SampleRate);
        var start = (int)MathF.Round(at * SampleRate);
        EnsureLength(start + count);
        var f0 = MathF.Max(frequency, 1e-3f);
        var f1 = MathF.Max(endFrequency ?? frequency, 1e-3f);
        double phase = 0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var sweep = total > 0f ? MathF.Min(1f, t / total) : 0f;
            var f = f0 * MathF.Pow(f1 / f0, sweep);
            _buffer[start + i] += Synth.Oscillate(wave, phase, _random) * env.Evaluate(t, duration) * gain;
            phase += f / SampleRate;
        }
        return this;
    }

    /// <summary>Adds white noise (for whooshes, squelches, buzz texture).</summary>
    public SoundBuilder Noise(float duration, float at = 0f, float gain = 1f, Envelope? envelope = null)
        => Tone(Waveform.Noise, 1f, duration, at, gain, envelope);

    /// <summary>Adds each note as a tone of <paramref name="wave"/>, offset by <paramref name="at"/> s.</summary>
    public SoundBuilder Sequence(IEnumerable<Note> notes, Waveform wave, Envelope? envelope = null, float at = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(notes);
        foreach (var n in notes)
            Tone(wave, n.Frequency, n.Duration, at + n.Start, gain * n.Gain, envelope);
        return this;
    }

    /// <summary>Adds a finished buffer (e.g. another builder's samples) at <paramref name="at"/> s.</summary>
    public SoundBuilder Mix(float[] samples, float at = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var start = (int)MathF.Round(at * SampleRate);
        EnsureLength(start + samples.Length);
        Synth.MixInto(_buffer, samples, start, gain);
        return this;
    }

    /// <summary>Pads with silence up to <paramref name="seconds"/> (a loop's exact length); never shortens.</summary>
    public SoundBuilder PadTo(float seconds)
    {
        EnsureLength((int)MathF.Round(seconds * SampleRate));
        return this;
    }

    /// <summary>Cuts the mix to <paramref name="seconds"/> (a loop's exact length).</summary>
    public SoundBuilder TrimTo(float seconds)
    {
        _length = Math.Min(_length, Math.Max(0, (int)MathF.Round(seconds * SampleRate)));
        return this;
    }

    /// <summary>One-pole low-pass over the mix so far.</summary>
    public SoundBuilder LowPass(float cutoff)
    {
        var view = Samples();
        Synth.LowPass(view, cutoff, SampleRate);
        Array.Copy(view, _buffer, _length);
        return this;
    }

    /// <summary>One-pole high-pass over the mix so far.</summary>
    public SoundBuilder HighPass(float cutoff)
    {
        var view = Samples();
        Synth.HighPass(view, cutoff, SampleRate);
        Array.Copy(view, _buffer, _length);
        return this;
    }

    /// <summary>Scales the mix so its peak is <paramref name="peak"/>.</summary>
    public SoundBuilder Normalise(float peak = 0.8f)
    {
        var view = Samples();
        Synth.Normalise(view, peak);
        Array.Copy(view, _buffer, _length);
        return this;
    }

    /// <summary>A copy of the mix so far.</summary>
    public float[] Samples()
    {
        var copy = new float[_length];
        Array.Copy(_buffer, copy, _length);
        return copy;
    }

    /// <summary>Makes the clip (mono) from the mix; samples beyond ±1 are clipped on conversion to PCM.</summary>
    public AudioClip Build(string name) => new(name, Samples(), SampleRate, 1);

    private void EnsureLength(int length)
    {
        if (length <= _length)
            return;
        if (length > _buffer.Length)
        {
            var grown = new float[Math.Max(length, _buffer.Length * 2)];
            Array.Copy(_buffer, grown, _length);
            _buffer = grown;
        }
        else
        {
            Array.Clear(_buffer, _length, length - _length); // a trimmed tail must not come back
        }
        _length = length;
    }
}
