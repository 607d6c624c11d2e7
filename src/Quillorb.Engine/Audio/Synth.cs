namespace Quillorb.Engine.Audio;

/// <summary>
/// Sample-level building blocks of the synth toolkit: oscillators, note frequencies, filters, mixing and
/// normalisation over float buffers in [-1, 1]. <see cref="SoundBuilder"/> puts them together into clips.
/// Pure functions; noise takes its generator so results are repeatable.
/// </summary>
public static class Synth
{
    /// <summary>Frequency in Hz of MIDI note <paramref name="midi"/> (69 = 440 Hz).</summary>
    public static float MidiToFrequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// One oscillator sample at <paramref name="phase"/> in cycles (only the fraction counts);
    /// noise draws from <paramref name="random"/>.
    /// </summary>
    public static float Oscillate(Waveform wave, double phase, Random random)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.Tau),
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
            Waveform.Saw => 2f * p - 1f,
            Waveform.Noise => (float)(random.NextDouble() * 2.0 - 1.0),
            _ => throw new ArgumentOutOfRangeException(nameof(wave)),
        };
    }

    /// <summary>One-pole low-pass in place: keeps what is below <paramref name="cutoff"/> Hz.</summary>
    public static void LowPass(float[] samples, float cutoff, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var a = OnePoleCoefficient(cutoff, sampleRate);
        var y = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
    }

    /// <summary>One-pole high-pass in place: removes what is below <paramref name="cutoff"/> Hz.</summary>
    public static void HighPass(float[] samples, float cutoff, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var a = OnePoleCoefficient(cutoff, sampleRate);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            low += a * (samples[i] - low);
            samples[i] -= low;
        }
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> from sample <paramref name="offset"/>; what does not fit is dropped.</summary>
    public static void MixInto(float[] target, float[] source, int offset = 0, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if (j < 0)
                continue;
            if (j >= target.Length)
                break;
            target[j] += source[i] * gain;
        }
    }

    /// <summary>Largest absolute sample value.</summary>
    public static float Peak(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var peak = 0f;
        foreach (var s in samples)
            peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Scales in place so the peak is <paramref name="target"/>; silence stays silent.</summary>
    public static void Normalise(float[] samples, float target = 0.8f)
    {
        var peak = Peak(samples);
        if (peak <= 1e-6f)
            return;
        var k = target / peak;
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= k;
    }

    private static float OnePoleCoefficient(float cutoff, int sampleRate)
    {
        if (cutoff <= 0f)
            throw new ArgumentOutOfRangeException(nameof(cutoff), "Cutoff must be positive.");
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var dt = 1f / sampleRate;
        var rc = 1f / (MathF.Tau * cutoff);
        return dt / (rc + dt);
    }
}
