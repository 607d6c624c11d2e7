using Quillorb.Engine.Audio;

/// <summary>
/// The background loop: eight bars at 90 bpm in F major, I–vi–IV–V twice, a warm pad with a soft
/// plucked pulse and a round bass. Dark (low-passed) and sparse so it never fights the effects; tails
/// that run past the end are folded onto the start, so the loop has no seam.
/// </summary>
public static class MusicRecipe
{
    public const float Bpm = 90f;
    public const int Bars = 8;
    public const int BeatsPerBar = 4;

    // A lower rate is plenty for a low-passed pad and halves the work at start-up.
    public const int SampleRate = 22050;

    public static float Beat => 60f / Bpm;

    public static float Length => Bars * BeatsPerBar * Beat;

    // F, Dm, Bb, C as MIDI voicings (bass root, then the pad's three voices around middle C).
    private static readonly (int Root, int[] Pad)[] s_chords =
    [
        (41, [57, 60, 65]), // F:  A3 C4 F4
        (38, [57, 62, 65]), // Dm: A3 D4 F4
        (46, [58, 62, 65]), // Bb: Bb3 D4 F4
        (48, [55, 60, 64]), // C:  G3 C4 E4
    ];

    public static AudioClip Build()
    {
        var b = new SoundBuilder(SampleRate, seed: 90);
        var beat = Beat;
        var bar = BeatsPerBar * beat;
        var pad = new Envelope(0.45f, 0.6f, 0.8f, 0.9f);
        var pluck = Envelope.Pluck(0.22f);
        for (var i = 0; i < Bars; i++)
        {
            var (root, voices) = s_chords[i % s_chords.Length];
            var start = i * bar;
            foreach (var midi in voices)
            {
                var f = Synth.MidiToFrequency(midi);
                b.Tone(Waveform.Triangle, f, bar - 0.2f, start, 0.22f, pad);
                // A slightly sharp sine beside it gives the pad its slow shimmer.
                b.Tone(Waveform.Sine, f * 1.003f, bar - 0.2f, start, 0.14f, pad);
            }
            // Bass on beats 1 and 3.
            for (var k = 0; k < 2; k++)
                b.Tone(Waveform.Sine, Synth.MidiToFrequency(root), beat * 1.6f, start + k * 2 * beat, 0.32f, new Envelope(0.02f, 0.4f, 0.5f, 0.3f));
            // The pulse: eighth notes walking up and down the chord an octave above the pad.
            int[] pattern = [0, 1, 2, 1, 0, 1, 2, 1];
            for (var k = 0; k < pattern.Length; k++)
            {
                var midi = voices[pattern[k]] + 12;
                var gain = k % 2 == 0 ? 0.16f : 0.1f;
                b.Tone(Waveform.Sine, Synth.MidiToFrequency(midi), 0.222f, start + k * beat / 2f, gain, pluck);
            }
        }
        var samples = LowPassLooped(FoldLoop(b.Samples(), (int)MathF.Round(Length * SampleRate)), 1800f);
        Synth.Normalise(samples, SoundLibrary.Peak);
        return new AudioClip(AudioTemplates.Music, samples, SampleRate);
    }

    // Filtered over two passes of the loop, keeping the second, so the filter's state at the end carries into the start.
    private static float[] LowPassLooped(float[] loop, float cutoff)
    {
        var twice = new float[loop.Length * 2];
        loop.CopyTo(twice, 0);
        loop.CopyTo(twice, loop.Length);
        Synth.LowPass(twice, cutoff, SampleRate);
        return twice[loop.Length..];
    }

    private static float[] FoldLoop(float[] mix, int loopLength)
    {
        var loop = new float[loopLength];
        for (var i = 0; i < mix.Length; i++)
            loop[i % loopLength] += mix[i];
        return loop;
    }
}
