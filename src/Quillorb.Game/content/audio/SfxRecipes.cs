/*
 * Synthesizes the sound effects in code. Each recipe opens a builder through New with its own
 * seed, layers tones and noise on it, filters the finished mix where it needs to, and closes with
 * Done, which normalises and names the clip. The builder is changed in place and also returned, so
 * chained calls and loops that drop the result do the same work. Since Done rescales the whole
 * mix, the gains in a recipe set the balance between its layers, not the final loudness.
 */
using Quillorb.Engine.Audio;

/// <summary>
/// The sound effects, each a few layered tones and noise shaped by envelopes and filters. Short and dry
/// so dozens can overlap without mud; every one ends in silence so a cut never clicks.
/// </summary>
public static class SfxRecipes
{
    // Semitone steps of the peg tick around its base pitch: rapid hits sparkle instead of buzzing.
    private static readonly int[] s_pegSteps = [-2, 0, 3, 5];

    public static AudioClip Click() =>
        New(1)
            .Ping(Waveform.Triangle, 1400f, 0.03f, gain: 0.8f)
            .Burst(0.012f, gain: 0.5f)
            .LowPass(2600f)
            .Done("sfx/click");

    /// <summary>
    /// Two clicks 45 ms apart, the second lower (2100 Hz, then 1300 Hz). The first has died away by
    /// about 20 ms, so a short gap keeps them apart.
    /// </summary>
    public static AudioClip Toggle() =>
        New(2)
            .Ping(Waveform.Square, 2100f, 0.018f, gain: 0.35f)
            .Burst(0.01f, gain: 0.4f)
            .Ping(Waveform.Square, 1300f, 0.025f, at: 0.045f, gain: 0.35f)
            .Burst(0.012f, at: 0.045f, gain: 0.3f)
            .LowPass(3800f)
            .Done("sfx/toggle");

    public static AudioClip Win()
    {
        var b = New(3);
        // C5 E5 G5 in triplets, then a held C6 over a G4-C5 bed.
        int[] run = [72, 76, 79];
        // Notes start at 0, 0.11 and 0.22 s, each held 0.1 s. The final C6 falls on the next step,
        // 3 × 0.11 = 0.33 s, so a longer run or another spacing means moving the three 0.33 starts
        // below too.
        for (var i = 0; i < run.Length; i++)
            Brass(b, run[i], 0.1f, i * 0.11f, 0.8f);
        Brass(b, 84, 0.5f, 0.33f, 1f);
        b.Tone(Waveform.Triangle, M(67), 0.5f, at: 0.33f, gain: 0.35f, envelope: new Envelope(0.02f, 0.1f, 0.7f, 0.25f));
        b.Tone(Waveform.Triangle, M(72), 0.5f, at: 0.33f, gain: 0.35f, envelope: new Envelope(0.02f, 0.1f, 0.7f, 0.25f));
        return b.LowPass(5200f).Done("sfx/win");
    }

    public static AudioClip Lose()
    {
        var b = New(4);
        // A slow fall: G4 F4 Eb4, landing on a long C4.
        int[] fall = [67, 65, 63];
        // Starts at 0, 0.24 and 0.48 s; the landing note's 0.72 s is the fourth step of the same
        // grid and must move with it.
        for (var i = 0; i < fall.Length; i++)
            Soft(b, fall[i], 0.2f, i * 0.24f, 0.9f);
        Soft(b, 60, 0.55f, 0.72f, 1f);
        // Doubles the C3 that Soft already lays an octave under its C4, giving the last note more
        // weight than the three before it.
        b.Tone(Waveform.Sine, M(48), 0.55f, at: 0.72f, gain: 0.4f, envelope: new Envelope(0.05f, 0.2f, 0.6f, 0.35f));
        return b.LowPass(2400f).Done("sfx/lose");
    }

    public static AudioClip Revive()
    {
        var b = New(5);
        // The glide triples its pitch, 260 to 780 Hz, and is held until 0.3 s, just before the
        // chord enters at 0.32 s.
        b.Tone(Waveform.Sine, 260f, 0.3f, gain: 0.6f, envelope: new Envelope(0.05f, 0f, 1f, 0.05f), endFrequency: 780f);
        foreach (var midi in new[] { 72, 76, 79, 84 })
            b.Ping(Waveform.Triangle, M(midi), 0.55f, at: 0.32f, gain: 0.45f);
        // A quiet C7 20 ms behind the chord, heard as a glint on top rather than as a fifth chord
        // note.
        b.Ping(Waveform.Sine, M(96), 0.4f, at: 0.34f, gain: 0.2f);
        return b.LowPass(6000f).Done("sfx/revive");
    }

    /// <summary>
    /// G5, then the D6 a fifth above it. The second enters at 0.09 s while the first is still
    /// decaying, so the two ring together.
    /// </summary>
    public static AudioClip ShowStats() =>
        New(6)
            .Ping(Waveform.Sine, M(79), 0.25f, gain: 0.8f)
            .Ping(Waveform.Sine, M(86), 0.3f, at: 0.09f, gain: 0.8f)
            .Done("sfx/show-stats");

    public static AudioClip[] PegVariants()
    {
        // One clip per entry of s_pegSteps, so a step added there adds a variant without any
        // change here.
        var clips = new AudioClip[s_pegSteps.Length];
        for (var i = 0; i < clips.Length; i++)
        {
            // Twelve steps double the pitch: -2 gives about 1568 Hz, 0 gives 1760, 3 about 2093
            // and 5 about 2349.
            var f = 1760f * MathF.Pow(2f, s_pegSteps[i] / 12f);
            // Seeds run from 10 to 13 and names from peg-1 to peg-4. Seeds up to 19 are free
            // before Throw takes 20.
            clips[i] = New(10 + i)
                .Ping(Waveform.Sine, f, 0.07f, gain: 0.9f)
                .Ping(Waveform.Triangle, f * 2f, 0.03f, gain: 0.25f)
                .Burst(0.004f, gain: 0.25f)
                .HighPass(500f)
                .Done("sfx/peg-" + (i + 1));
        }
        return clips;
    }

    /// <summary>
    /// Mostly noise, with a quiet falling tone under it. The two filters leave a band of roughly
    /// 250 to 1400 Hz, which makes it a swish instead of a hiss.
    /// </summary>
    public static AudioClip Throw() =>
        New(20)
            .Noise(0.1f, gain: 1f, envelope: new Envelope(0.08f, 0.1f, 0.3f, 0.08f))
            .Tone(Waveform.Sine, 420f, 0.12f, gain: 0.25f, envelope: new Envelope(0.05f, 0.1f, 0f, 0.05f), endFrequency: 180f)
            .LowPass(1400f)
            .HighPass(250f)
            .Done("sfx/throw");

    public static AudioClip MultiZone()
    {
        var b = New(21);
        b.Tone(Waveform.Sine, 600f, 0.12f, gain: 0.25f, envelope: new Envelope(0.01f, 0.1f, 0f, 0.02f), endFrequency: 1400f);
        int[] chime = [84, 88, 91];
        for (var i = 0; i < chime.Length; i++)
        {
            // Starts are only 45 ms apart while each note decays over 0.22 s, so C6, E6 and G6
            // pile up into a chord.
            b.Ping(Waveform.Sine, M(chime[i]), 0.22f, at: i * 0.045f, gain: 0.7f);
            b.Ping(Waveform.Triangle, M(chime[i] + 12), 0.1f, at: i * 0.045f, gain: 0.12f);
        }
        return b.Done("sfx/multi-zone");
    }

    public static AudioClip HeroWalk()
    {
        var b = New(22);
        // Two footfalls 0.2 s apart in one clip. The longest layer decays in 0.07 s, which leaves
        // silence between them.
        foreach (var at in new[] { 0f, 0.2f })
        {
            // A soft thud, a heel's knock and a short scuff: the thud alone is lost on small speakers.
            b.Ping(Waveform.Sine, 140f, 0.07f, at: at, gain: 0.8f, endFrequency: 70f);
            b.Ping(Waveform.Triangle, 520f, 0.05f, at: at, gain: 0.5f, endFrequency: 300f);
            b.Burst(0.04f, at: at, gain: 0.45f);
        }
        return b.LowPass(2600f).Done("sfx/hero-walk");
    }

    /// <summary>
    /// The shot's punch is the sine's drop from 900 to 110 Hz within 0.08 s; the square and the
    /// noise only sharpen its start.
    /// </summary>
    public static AudioClip HeroShoot() =>
        New(23)
            .Ping(Waveform.Sine, 900f, 0.08f, gain: 1f, endFrequency: 110f)
            .Ping(Waveform.Square, 220f, 0.03f, gain: 0.2f, endFrequency: 90f)
            .Burst(0.03f, gain: 0.6f)
            .LowPass(4200f)
            .Done("sfx/hero-shoot");

    public static AudioClip HeroHit() =>
        New(24)
            .Tone(Waveform.Square, 420f, 0.08f, gain: 0.5f, envelope: new Envelope(0.003f, 0.08f, 0.3f, 0.06f), endFrequency: 160f)
            .Ping(Waveform.Sine, 120f, 0.12f, gain: 0.7f, endFrequency: 60f)
            .Burst(0.04f, gain: 0.4f)
            .LowPass(1800f)
            .Done("sfx/hero-hit");

    /// <summary>
    /// The layers start an octave apart (440 and 220 Hz) but end at 70 and 45 Hz, so the interval
    /// narrows as they fall and the sound sours.
    /// </summary>
    public static AudioClip HeroDeath() =>
        New(25)
            .Tone(Waveform.Saw, 440f, 0.6f, gain: 0.5f, envelope: new Envelope(0.01f, 0.2f, 0.7f, 0.3f), endFrequency: 70f)
            .Tone(Waveform.Sine, 220f, 0.6f, gain: 0.6f, envelope: new Envelope(0.01f, 0.2f, 0.7f, 0.3f), endFrequency: 45f)
            .LowPass(1300f)
            .Done("sfx/hero-death");

    public static AudioClip EnemyWalk() =>
        New(26)
            .Noise(0.05f, gain: 0.7f, envelope: new Envelope(0.02f, 0.05f, 0.4f, 0.05f))
            .Ping(Waveform.Sine, 90f, 0.1f, gain: 0.6f, endFrequency: 60f)
            .LowPass(700f)
            .Done("sfx/enemy-walk");

    /// <summary>
    /// The tone rises an octave, 380 to 760 Hz, where the one in Throw falls, which helps tell the
    /// two throws apart.
    /// </summary>
    public static AudioClip EnemyThrow() =>
        New(27)
            .Noise(0.06f, gain: 0.8f, envelope: new Envelope(0.03f, 0.06f, 0.3f, 0.06f))
            .Tone(Waveform.Triangle, 380f, 0.1f, gain: 0.4f, envelope: new Envelope(0.01f, 0.1f, 0f, 0.04f), endFrequency: 760f)
            .LowPass(2600f)
            .HighPass(400f)
            .Done("sfx/enemy-throw");

    /// <summary>
    /// Square and saw sit 5 Hz apart at the start and 3 Hz at the end; the slight mistuning
    /// roughens the growl.
    /// </summary>
    public static AudioClip EnemyAttack() =>
        New(28)
            .Tone(Waveform.Square, 150f, 0.12f, gain: 0.45f, envelope: new Envelope(0.005f, 0.1f, 0.4f, 0.06f), endFrequency: 95f)
            .Tone(Waveform.Saw, 155f, 0.12f, gain: 0.3f, envelope: new Envelope(0.005f, 0.1f, 0.4f, 0.06f), endFrequency: 98f)
            .Burst(0.05f, gain: 0.5f)
            .LowPass(1100f)
            .Done("sfx/enemy-attack");

    public static AudioClip EnemyHit() =>
        New(29)
            .Ping(Waveform.Sine, 190f, 0.11f, gain: 1f, endFrequency: 55f)
            .Burst(0.035f, gain: 0.45f)
            .LowPass(1200f)
            .Done("sfx/enemy-hit");

    /// <summary>
    /// The four blobs start every 0.05 s and decay in 0.045 s, so they stay separate. Their gain
    /// drops by 0.1 each, 0.6 to 0.3, and would reach zero at a seventh.
    /// </summary>
    public static AudioClip EnemyDeath()
    {
        var b = New(30);
        // The squelch: wet noise blobs under a wobbling falling tone.
        for (var i = 0; i < 4; i++)
            b.Burst(0.045f, at: i * 0.05f, gain: 0.6f - i * 0.1f);
        b.Tone(Waveform.Saw, 520f, 0.3f, gain: 0.35f, envelope: new Envelope(0.005f, 0.15f, 0.5f, 0.12f), endFrequency: 75f);
        b.Tone(Waveform.Sine, 300f, 0.3f, gain: 0.5f, envelope: new Envelope(0.005f, 0.15f, 0.5f, 0.12f), endFrequency: 50f);
        return b.LowPass(1000f).Done("sfx/enemy-death");
    }

    /// <summary>
    /// B5, then E6 a fourth higher, which rings on for 0.35 s. The square layers, at about a tenth
    /// of the sines' gain, only add an edge.
    /// </summary>
    public static AudioClip Coin() =>
        New(31)
            .Tone(Waveform.Sine, M(83), 0.05f, gain: 0.7f, envelope: new Envelope(0.002f, 0.04f, 0.6f, 0.03f))
            .Tone(Waveform.Square, M(83), 0.05f, gain: 0.08f, envelope: new Envelope(0.002f, 0.04f, 0.6f, 0.03f))
            .Ping(Waveform.Sine, M(88), 0.35f, at: 0.075f, gain: 0.8f)
            .Ping(Waveform.Square, M(88), 0.2f, at: 0.075f, gain: 0.08f)
            .LowPass(7000f)
            .Done("sfx/coin");

    public static AudioClip UpgradeDrop()
    {
        var b = New(32);
        b.Tone(Waveform.Sine, 1100f, 0.12f, gain: 0.6f, envelope: new Envelope(0.005f, 0.12f, 0.2f, 0.05f), endFrequency: 520f);
        int[] sparkle = [88, 91, 96];
        // The sparkles start at 0.16, 0.22 and 0.28 s, after the falling tone's 0.12 s hold.
        for (var i = 0; i < sparkle.Length; i++)
            b.Ping(Waveform.Triangle, M(sparkle[i]), 0.18f, at: 0.16f + i * 0.06f, gain: 0.45f);
        return b.LowPass(8000f).Done("sfx/upgrade-drop");
    }

    /// <summary>
    /// The two tones are a fifth apart (62 and 93 Hz), both below the 300 Hz high-pass. That
    /// weakens their fundamentals, and the harmonics of the square and saw carry the buzz.
    /// </summary>
    public static AudioClip Electric() =>
        New(33)
            .Tone(Waveform.Square, 62f, 0.22f, gain: 0.4f, envelope: new Envelope(0.01f, 0.05f, 0.8f, 0.06f))
            .Tone(Waveform.Saw, 93f, 0.22f, gain: 0.3f, envelope: new Envelope(0.01f, 0.05f, 0.8f, 0.06f))
            .Noise(0.22f, gain: 0.35f, envelope: new Envelope(0.01f, 0.05f, 0.6f, 0.06f))
            .HighPass(300f)
            .LowPass(5000f)
            .Done("sfx/electric");

    /// <summary>
    /// Rises to three times its pitch; SuckOut runs the same blip backwards, so keep their two
    /// frequencies mirrored.
    /// </summary>
    public static AudioClip SuckIn() => Blip(34, 330f, 990f, "sfx/suck-in");

    public static AudioClip SuckOut() => Blip(35, 990f, 330f, "sfx/suck-out");

    public static AudioClip ShopRefresh()
    {
        var b = New(36);
        b.Noise(0.08f, gain: 0.5f, envelope: new Envelope(0.04f, 0.05f, 0.3f, 0.06f));
        int[] up = [76, 79, 83];
        // E5, G5 and B5 at 0.1, 0.15 and 0.2 s, following the 0.08 s rush of noise.
        for (var i = 0; i < up.Length; i++)
            b.Ping(Waveform.Triangle, M(up[i]), 0.12f, at: 0.1f + i * 0.05f, gain: 0.6f);
        return b.LowPass(4500f).HighPass(200f).Done("sfx/shop-refresh");
    }

    public static AudioClip Purchase()
    {
        var b = New(37);
        int[] arpeggio = [72, 76, 79, 84];
        for (var i = 0; i < arpeggio.Length; i++)
        {
            // Only the top note rings out; the shorter ones before it still overlap, as they start
            // 0.065 s apart and decay over 0.16 s.
            var last = i == arpeggio.Length - 1;
            b.Ping(Waveform.Triangle, M(arpeggio[i]), last ? 0.4f : 0.16f, at: i * 0.065f, gain: 0.7f);
            b.Ping(Waveform.Sine, M(arpeggio[i] + 12), last ? 0.3f : 0.1f, at: i * 0.065f, gain: 0.2f);
        }
        return b.LowPass(6500f).Done("sfx/purchase");
    }

    public static AudioClip PurchaseFail()
    {
        var b = New(38);
        // Two low, beating pulses: a clear "no".
        foreach (var at in new[] { 0f, 0.16f })
        {
            // This and the saw below differ by 6.5 Hz, which causes the beating. Both need the
            // same start and envelope to sound as one pulse.
            b.Tone(Waveform.Square, 110f, 0.1f, at: at, gain: 0.45f, envelope: new Envelope(0.005f, 0.03f, 0.8f, 0.03f));
            b.Tone(Waveform.Saw, 116.5f, 0.1f, at: at, gain: 0.35f, envelope: new Envelope(0.005f, 0.03f, 0.8f, 0.03f));
        }
        return b.LowPass(900f).Done("sfx/purchase-fail");
    }

    /// <summary>
    /// The second layer doubles both ends of the glide, so it stays an octave above the first
    /// throughout.
    /// </summary>
    private static AudioClip Blip(int seed, float from, float to, string name) =>
        New(seed)
            .Tone(Waveform.Sine, from, 0.06f, gain: 0.9f, envelope: new Envelope(0.004f, 0.06f, 0.4f, 0.03f), endFrequency: to)
            .Tone(Waveform.Triangle, from * 2f, 0.06f, gain: 0.12f, envelope: new Envelope(0.004f, 0.06f, 0.4f, 0.03f), endFrequency: to * 2f)
            .Done(name);

    /// <summary>
    /// Adds one note to the caller's builder. The layers' shares sum to 0.75 of gain, and the quiet
    /// sine an octave up brightens the tone.
    /// </summary>
    private static void Brass(SoundBuilder b, int midi, float held, float at, float gain)
    {
        var env = new Envelope(0.01f, 0.08f, 0.75f, 0.12f);
        b.Tone(Waveform.Square, M(midi), held, at, gain * 0.35f, env);
        b.Tone(Waveform.Saw, M(midi), held, at, gain * 0.25f, env);
        b.Tone(Waveform.Sine, M(midi + 12), held, at, gain * 0.15f, env);
    }

    /// <summary>
    /// A rounder note than Brass: a triangle with a sine an octave below, sharing gain 0.7 to 0.3,
    /// and a slower attack.
    /// </summary>
    private static void Soft(SoundBuilder b, int midi, float held, float at, float gain)
    {
        var env = new Envelope(0.02f, 0.1f, 0.7f, 0.18f);
        b.Tone(Waveform.Triangle, M(midi), held, at, gain * 0.7f, env);
        b.Tone(Waveform.Sine, M(midi - 12), held, at, gain * 0.3f, env);
    }

    // A struck sound: rises at once and decays to silence over decay seconds.
    private static SoundBuilder Ping(this SoundBuilder b, Waveform wave, float frequency, float decay, float at = 0f, float gain = 1f, float? endFrequency = null)
        => b.Tone(wave, frequency, decay + 0.002f, at, gain, Envelope.Pluck(decay), endFrequency);

    /// <summary>
    /// The noise counterpart of Ping, with the same 2 ms added to the length: a decay of 0.012 s is
    /// held for 0.014 s.
    /// </summary>
    private static SoundBuilder Burst(this SoundBuilder b, float decay, float at = 0f, float gain = 1f)
        => b.Noise(decay + 0.002f, at, gain, Envelope.Pluck(decay));

    private static SoundBuilder New(int seed) => new(AudioClip.DefaultSampleRate, seed);

    /// <summary>
    /// Takes MIDI note numbers: 60 is C4, and adding 12 goes up an octave, so 84 is C6.
    /// </summary>
    private static float M(int midi) => Synth.MidiToFrequency(midi);

    /// <summary>
    /// Must come last: filtering changes the level, so normalising earlier would leave clips at
    /// uneven peaks.
    /// </summary>
    private static AudioClip Done(this SoundBuilder builder, string name) => builder.Normalise(SoundLibrary.Peak).Build(name);
}
