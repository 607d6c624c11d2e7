/*
 * Checks the sound synthesis by building short effects with SoundBuilder and measuring the result.
 * A builder chain adds tones, notes or noise, then filters and normalises, and Build or Samples
 * gives the finished audio. The sample effects are tested for length and peak; the other tests
 * look at the envelope, the low-pass filter, the pitch sweep and the conversion to 16-bit PCM.
 */
using Quillorb.Engine.Audio;

namespace Quillorb.Engine.Tests.Audio;

public class SynthTests
{
    private static AudioClip PegHit() => new SoundBuilder()
        .Tone(Waveform.Triangle, 2200f, 0.03f, envelope: Envelope.Pluck(0.05f), endFrequency: 1800f)
        .Normalise(0.7f).Build("peg");

    private static AudioClip Coin() => new SoundBuilder()
        .Tone(Waveform.Square, Synth.MidiToFrequency(88), 0.08f, envelope: Envelope.Pluck(0.1f), gain: 0.5f)
        .Tone(Waveform.Square, Synth.MidiToFrequency(93), 0.2f, at: 0.08f, envelope: Envelope.Pluck(0.25f), gain: 0.5f)
        .LowPass(6000f).Normalise(0.7f).Build("coin");

    private static AudioClip Purchase() => new SoundBuilder()
        .Sequence(new[] { Note.Midi(0f, 0.08f, 72), Note.Midi(0.08f, 0.08f, 76), Note.Midi(0.16f, 0.08f, 79), Note.Midi(0.24f, 0.2f, 84) },
            Waveform.Triangle, new Envelope(0.005f, 0.05f, 0.6f, 0.08f))
        .Normalise(0.7f).Build("purchase");

    /// <summary>
    /// The noise is held for 0.25 s and released over 0.1 s, which gives the 0.35 s in the table
    /// below.
    /// </summary>
    private static AudioClip Whoosh() => new SoundBuilder()
        .Noise(0.25f, envelope: new Envelope(0.08f, 0.1f, 0.4f, 0.1f)).LowPass(1200f).HighPass(200f)
        .Normalise(0.7f).Build("throw");

    /// <summary>
    /// The last note starts at 3.5 s and with 0.45 s held and 0.3 s release would run to 4.25 s.
    /// TrimTo cuts that tail and PadTo would fill a shorter result, so the loop is 4 s either way.
    /// </summary>
    private static AudioClip MusicLoop() => new SoundBuilder()
        .Sequence(Enumerable.Range(0, 8).Select(i => Note.Midi(i * 0.5f, 0.45f, new[] { 57, 60, 64, 60, 55, 59, 62, 59 }[i], 0.5f)),
            Waveform.Sine, new Envelope(0.1f, 0.2f, 0.7f, 0.3f))
        .TrimTo(4f).PadTo(4f).Normalise(0.5f).Build("music");

    public static TheoryData<string, float, float> Lengths => new()
    {
        { "peg", 0.04f, 0.045f },      // 30 ms held + 10 ms release
        { "coin", 0.29f, 0.295f },     // second note at 80 ms, held 200 ms + release
        { "purchase", 0.52f, 0.525f }, // last note at 240 ms, 200 ms + 80 ms release
        { "throw", 0.35f, 0.355f },
        { "music", 4f, 4.0001f },      // a loop of exactly 4 s
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Sample_effects_have_their_lengths_and_the_target_peak(string name, float min, float max)
    {
        // The last arm takes any other name, so a new row without an arm of its own would be
        // measured as the music loop.
        var clip = name switch
        {
            "peg" => PegHit(),
            "coin" => Coin(),
            "purchase" => Purchase(),
            "throw" => Whoosh(),
            _ => MusicLoop(),
        };
        Assert.InRange(clip.Length, min, max);
        var peak = Synth.Peak(clip.Samples);
        // The music is normalised to 0.5 and the effects to 0.7, each with 0.01 of tolerance.
        Assert.InRange(peak, name == "music" ? 0.49f : 0.69f, name == "music" ? 0.51f : 0.71f);
    }

    [Fact]
    public void Same_calls_make_the_same_noise_and_pcm_clips_at_full_scale()
    {
        Assert.Equal(Whoosh().Samples, Whoosh().Samples);
        var loud = new AudioClip("x", new[] { 2f, -2f, 0.5f });
        // Values beyond ±1 are clamped and the scale is 32767 both ways, so -2 gives -32767 and
        // not short.MinValue. 0.5 × 32767 = 16383.5 is rounded up to 16384.
        Assert.Equal(new short[] { short.MaxValue, -short.MaxValue, 16384 }, loud.ToPcm16());
    }

    [Fact]
    public void Envelope_rises_holds_and_releases()
    {
        // Attack 0.1 s, decay 0.1 s, sustain 0.5, release 0.2 s, for a note held 1 s. At 1.1 s
        // half the release is over, so 0.5 has dropped to 0.25; from 1.2 s on it is silent.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, env.Evaluate(0.05f, 1f), 3);
        Assert.Equal(1f, env.Evaluate(0.1f, 1f), 3);
        Assert.Equal(0.5f, env.Evaluate(0.5f, 1f), 3);
        Assert.Equal(0.25f, env.Evaluate(1.1f, 1f), 3);
        Assert.Equal(0f, env.Evaluate(1.3f, 1f));
    }

    [Fact]
    public void Low_pass_damps_a_high_tone_more_than_a_low_one()
    {
        // The first 4410 samples (0.1 s) are dropped so that the filter's start does not count
        // towards the peak.
        float Filtered(float hz) => Synth.Peak(new SoundBuilder().Tone(Waveform.Sine, hz, 0.2f).LowPass(500f).Samples()[4410..]);
        Assert.True(Filtered(100f) > 0.9f);
        Assert.True(Filtered(5000f) < 0.15f);
    }

    [Fact]
    public void Pitch_sweep_ends_at_the_end_frequency()
    {
        // Count zero crossings in the last 50 ms of a 1 s sweep 200 → 800 Hz: about 2 × 800 × 0.05.
        var s = new SoundBuilder().Tone(Waveform.Sine, 200f, 1f, envelope: new Envelope(0f, 0f, 1f, 0f), endFrequency: 800f).Samples();
        var crossings = 0;
        // Stops one short of the end because each step also reads the next sample.
        for (var i = s.Length - 2205; i < s.Length - 1; i++)
            if (Math.Sign(s[i]) != Math.Sign(s[i + 1])) crossings++;
        // The pitch is still rising during those 50 ms, so the count falls a little below 80.
        // Without a sweep it would be about 20.
        Assert.InRange(crossings, 70, 82);
    }
}
