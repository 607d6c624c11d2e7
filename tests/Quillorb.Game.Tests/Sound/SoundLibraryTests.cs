/*
 * Checks the clips SoundLibrary hands out by name and the shipped SoundConfig.json that refers to
 * them. Most tests read clip samples or the JSON directly, with no engine running; the peg play
 * test goes through a real SoundService on a ServiceFixture. The configured volume test joins the
 * two sides: it looks up the clips of each config entry, measures them with Loudness and adds the
 * entry's volume through Decibels, so that everything is compared in dB.
 */
using System.Text.Json.Nodes;
using Code.Audio;
using Quillorb.Engine.Audio;

namespace Quillorb.Game.Tests.Sound;

public sealed class SoundLibraryTests
{
    /// <summary>
    /// Taken from the library itself, so a newly added name gets its own case without a change
    /// here.
    /// </summary>
    public static TheoryData<string> AllNames => new(SoundLibrary.Names);

    [Fact]
    public void The_shipped_config_gives_every_kind_one_entry_naming_a_known_clip()
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "SoundConfig.json")))!;
        var entries = json["SoundConfigs"]!.AsArray();
        var kinds = entries.Select(e => Enum.Parse<SfxType>(e!["Type"]!.GetValue<string>())).ToList();
        // Sorting both sides makes the file's order irrelevant but keeps duplicates: a missing
        // kind or a second entry for one kind gives lists that differ.
        Assert.Equal(Enum.GetValues<SfxType>().OrderBy(k => k), kinds.OrderBy(k => k));
        foreach (var entry in entries)
            Assert.NotEmpty(SoundLibrary.Clips(entry!["Clip"]!.GetValue<string>()));
        Assert.Equal(AudioTemplates.Music, json["BackgroundMusicPrefab"]!.GetValue<string>());
        Assert.Equal(AudioTemplates.SfxSource, json["SfxSourcePrefab"]!.GetValue<string>());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_peaks_at_the_common_level_and_ends_in_silence(string name)
    {
        foreach (var clip in SoundLibrary.Clips(name))
        {
            Assert.InRange(Synth.Peak(clip.Samples), SoundLibrary.Peak - 0.01f, SoundLibrary.Peak + 0.001f);
            Assert.InRange(clip.Length, 0.02f, 30f);
            // The music is exempt because it loops, so its last sample runs on into its first
            // instead of into silence.
            if (name != AudioTemplates.Music)
                Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, $"{clip.Name} is cut off while sounding");
        }
    }

    [Fact]
    public void The_peg_tick_comes_in_several_pitches()
    {
        var clips = SoundLibrary.Clips("sfx/peg");
        Assert.InRange(clips.Count, 3, 4);
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        // Distinct names alone could still hide the same sound, so the opening 400 samples are
        // compared too. Each variant must have at least that many, or AsSpan throws.
        for (var i = 1; i < clips.Count; i++)
            Assert.False(clips[0].Samples.AsSpan(0, 400).SequenceEqual(clips[i].Samples.AsSpan(0, 400)));
    }

    [Fact]
    public void The_music_is_eight_bars_at_90_bpm_and_loops_without_a_jump()
    {
        var music = SoundLibrary.Clip(AudioTemplates.Music);
        // 8 bars of 4 beats at 60/90 s a beat make 21.333 s, compared to three decimals.
        Assert.Equal(8 * 4 * 60f / 90f, music.Length, 3);
        // The step from the last sample back to the first is no bigger than the largest step inside the loop.
        var s = music.Samples;
        var largest = 0f;
        for (var i = 1; i < s.Length; i++)
            largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largest);
    }

    [Fact]
    public void An_unknown_name_throws_naming_it()
    {
        var e = Assert.Throws<ArgumentException>(() => SoundLibrary.Clips("sfx/nope"));
        Assert.Contains("sfx/nope", e.Message);
        Assert.Throws<ArgumentException>(() => AudioTemplates.Source("audio/nope"));
    }

    [Fact]
    public void A_peg_play_picks_among_the_variants()
    {
        using var f = new ServiceFixture();
        var seen = new HashSet<AudioClip>();
        f.Host.Run(() =>
        {
            // PlaySfx is called directly because the peg event has a cool-down that would drop
            // hits in one frame. No time passes between the plays, so each source still holds its
            // clip when they are gathered below.
            for (var i = 0; i < 10; i++)
                f.Sound.PlaySfx(SfxType.PegfallPegHit);
        });
        foreach (var source in f.Root.GetComponentsInChildren<AudioSource>())
            seen.Add(source.Clip!);
        // Two variants are enough, so the test does not depend on ten plays reaching each of them.
        Assert.True(seen.Count >= 2);
        Assert.Subset(SoundLibrary.Clips("sfx/peg").ToHashSet(), seen);
    }
    // Peaks alike are not loudness alike: a long chime in the ear's keenest range sounds far louder than a
    // short low thud of the same peak, so the configured volumes must even them out by ear.
    [Fact]
    public void At_their_configured_volumes_no_effect_is_much_louder_or_lost_and_the_music_sits_under_them()
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "SoundConfig.json")))!;
        var levels = new Dictionary<string, double>();
        foreach (var entry in json["SoundConfigs"]!.AsArray())
        {
            var volume = entry!["VolumeModifier"]!.GetValue<float>();
            var loudest = SoundLibrary.Clips(entry["Clip"]!.GetValue<string>()).Max(Loudness);
            // Multiplying by a volume is adding in dB: a volume of 0.5 lowers the clip's level by
            // about 6.02 dB.
            levels[entry["Type"]!.GetValue<string>()] = loudest + Decibels(volume);
        }
        var sorted = levels.Values.Order().ToArray();
        // With an even number of entries this is the upper of the two middle values.
        var median = sorted[sorted.Length / 2];
        // The band is lopsided: up to 6 dB over the median, about twice the amplitude, but down to
        // 10 dB under it, about a third.
        var off = levels.Where(l => l.Value > median + 6 || l.Value < median - 10).Select(l => $"{l.Key} {l.Value - median:+0.0;-0.0} dB");
        Assert.True(!off.Any(), "from the typical effect: " + string.Join(", ", off));
        var music = Loudness(SoundLibrary.Clip(AudioTemplates.Music)) + Decibels(SoundService.MUSIC_VOLUME);
        Assert.True(music < median, $"the music is {music - median:+0.0} dB from the typical effect");
    }

    // Loudest 100 ms of the clip, A-weighted (the ear's curve: four high-pass poles, two low-pass), in dB.
    private static double Loudness(AudioClip clip)
    {
        // The filters work in place and the library hands out the same clip again, so filtering
        // the clip's own array would change it for later users.
        var s = (float[])clip.Samples.Clone();
        var rate = clip.SampleRate;
        // Each call applies one pole, hence 20.6 Hz twice here and 12194 Hz twice below.
        foreach (var f in new[] { 20.6f, 20.6f, 107.7f, 737.9f })
            Synth.HighPass(s, f, rate);
        Synth.LowPass(s, 12194f, rate);
        Synth.LowPass(s, 12194f, rate);
        // A tenth of the rate is 100 ms of samples. A shorter clip is averaged over its own
        // length, not over silence it does not have.
        var window = Math.Min(rate / 10, s.Length);
        double sum = 0, best = 0;
        for (var i = 0; i < s.Length; i++)
        {
            // A running sum of squares: the newest sample enters and the one that left the window
            // is taken out, so one pass covers each window position.
            sum += s[i] * s[i];
            if (i >= window)
                sum -= s[i - window] * s[i - window];
            best = Math.Max(best, sum);
        }
        // The factor is 10 because this is a mean of squares, while Decibels takes an amplitude
        // and uses 20. Levels are only compared with each other, so no reference level is needed.
        return 10 * Math.Log10(best / window);
    }

    private static double Decibels(float gain) => 20 * Math.Log10(gain);
}
