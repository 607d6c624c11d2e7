using System.Text.Json.Nodes;
using Code.Audio;
using Quillorb.Engine.Audio;

namespace Quillorb.Game.Tests.Sound;

/// <summary>How loud the effects sound as played, on the small speakers a laptop has.</summary>
public sealed class LoudnessTests
{
    // Speaker- and ear-like: low sounds are heard much less than their level says (twice filtered, so steeply).
    private const float SpeakerCutoff = 500f;
    private const float Window = 0.05f;

    /// <summary>The RMS of the loudest 50 ms of a clip after a speaker-like high-pass, times its volume as configured.</summary>
    internal static float Loudness(AudioClip clip, float volume)
    {
        var b = new SoundBuilder(clip.SampleRate).Mix(clip.Samples).HighPass(SpeakerCutoff).HighPass(SpeakerCutoff);
        var s = b.Samples();
        var n = Math.Max(1, (int)(Window * clip.SampleRate));
        var sum = 0.0;
        var best = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            sum += s[i] * s[i];
            if (i >= n)
                sum -= s[i - n] * s[i - n];
            best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(best / n) * volume;
    }

    private static Dictionary<SfxType, float> Levels()
    {
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "SoundConfig.json")))!;
        var levels = new Dictionary<SfxType, float>();
        foreach (var entry in json["SoundConfigs"]!.AsArray())
        {
            var type = Enum.Parse<SfxType>(entry!["Type"]!.GetValue<string>());
            var volume = entry["VolumeModifier"]!.GetValue<float>();
            levels[type] = SoundLibrary.Clips(entry["Clip"]!.GetValue<string>()).Max(c => Loudness(c, volume));
        }
        return levels;
    }

    [Fact]
    public void The_hero_s_footsteps_are_heard_among_the_other_effects()
    {
        var levels = Levels();
        var median = levels.Values.Order().ElementAt(levels.Count / 2);
        Assert.True(levels[SfxType.HeroWalk] >= 0.5f * median,
            $"hero steps at {levels[SfxType.HeroWalk]:0.000}, the effects' median at {median:0.000}: "
            + string.Join(", ", levels.OrderBy(l => l.Value).Select(l => $"{l.Key} {l.Value:0.000}")));
    }
}
