using System.Text.Json.Nodes;
using Quillorb.Engine.Audio;

namespace Quillorb.Game.Tests.Sound;

public sealed class SoundLibraryTests
{
    public static TheoryData<string> AllNames => new(SoundLibrary.Names);

    [Fact]
    public void The_shipped_config_gives_every_kind_one_entry_naming_a_known_clip()
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "SoundConfig.json")))!;
        var entries = json["SoundConfigs"]!.AsArray();
        var kinds = entries.Select(e => Enum.Parse<SfxType>(e!["Type"]!.GetValue<string>())).ToList();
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
        for (var i = 1; i < clips.Count; i++)
            Assert.False(clips[0].Samples.AsSpan(0, 400).SequenceEqual(clips[i].Samples.AsSpan(0, 400)));
    }

    [Fact]
    public void The_music_is_eight_bars_at_90_bpm_and_loops_without_a_jump()
    {
        var music = SoundLibrary.Clip(AudioTemplates.Music);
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
            for (var i = 0; i < 10; i++)
                f.Sound.PlaySfx(SfxType.PegfallPegHit);
        });
        foreach (var source in f.Root.GetComponentsInChildren<AudioSource>())
            seen.Add(source.Clip!);
        Assert.True(seen.Count >= 2);
        Assert.Subset(SoundLibrary.Clips("sfx/peg").ToHashSet(), seen);
    }
}
