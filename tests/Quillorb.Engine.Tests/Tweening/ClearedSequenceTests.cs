/*
 * Checks that a sequence kept alive with SetAutoKill(false) can be emptied with Clear, laid out
 * again from the same tweens and restarted, and then plays like a newly built one. Timeline holds
 * the parts and a log of callbacks, Lay puts them in order, and Play records value and log after
 * each frame. The main test compares such a trace from a fresh timeline with one from a reused
 * timeline on a second host.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Tweening;

namespace Quillorb.Engine.Tests.Tweening;

public class ClearedSequenceTests
{
    // Frames that divide none of the times below, so a timeline laid out a hair differently shows.
    private const float OddFrame = 0.07f;

    // Its parts, made once: a wait, a move with its own start and end callbacks, a callback, a second move.
    private sealed class Timeline
    {
        public readonly List<string> Log = new();
        public float Value;
        public readonly PropertyTween<float> Out;
        public readonly PropertyTween<float> Back;
        public readonly Action Midway;
        public Sequence Sequence = null!;

        public Timeline()
        {
            Out = Tween.To(() => Value, v => Value = v, 10f, 0.3f).SetEase(Ease.InSine)
                .OnStart(() => Log.Add("out"))
                .OnComplete(() => Log.Add("out done"));
            Back = Tween.To(() => Value, v => Value = v, 2f, 0.2f);
            Midway = () => Log.Add("midway");
        }

        public Sequence Lay(Sequence sequence, float wait)
            => sequence.AppendInterval(wait).Append(Out).AppendCallback(Midway).Append(Back);

        public static Timeline New(float wait)
        {
            var t = new Timeline();
            // Auto-kill off is what allows Clear later. Both settings sit here and not in Lay, so
            // a second layout has to find them still in place.
            t.Sequence = t.Lay(Tween.Sequence(), wait).SetAutoKill(false).OnComplete(() => t.Log.Add("done"));
            return t;
        }
    }

    private static List<string> Play(HeadlessHost host, Timeline t, int frames)
    {
        var trace = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            host.Step(1);
            // The R format keeps the exact float, so the smallest drift shows; the log is repeated
            // in full, which ties each callback to its frame.
            trace.Add($"{t.Value:R} {string.Join(',', t.Log)}");
        }
        return trace;
    }

    public enum Before { PlayedOut, KilledMidway, NotBegun }

    [Theory]
    [InlineData(Before.PlayedOut)]
    [InlineData(Before.KilledMidway)]
    [InlineData(Before.NotBegun)]
    public void A_cleared_sequence_laid_out_again_plays_as_a_new_one_with_the_new_times(Before before)
    {
        const float firstWait = 0.13f;
        const float wait = 0.41f;
        var freshHost = new HeadlessHost(OddFrame);
        Timeline fresh = null!;
        freshHost.Run(() => fresh = Timeline.New(wait));
        // 0.41 s of wait plus 0.5 s of tweens is 0.91 s, 13 frames of 0.07 s, so 20 frames run
        // past the end.
        var expected = Play(freshHost, fresh, 20);

        var host = new HeadlessHost(OddFrame);
        Timeline kept = null!;
        host.Run(() => kept = Timeline.New(firstWait));
        if (before == Before.PlayedOut)
            Play(host, kept, 20);
        else if (before == Before.KilledMidway)
        {
            // Four frames are 0.28 s: the 0.13 s wait is over and the first move is about halfway
            // through its 0.3 s.
            Play(host, kept, 4);
            host.Run(() => kept.Sequence.Kill());
        }
        host.Run(() =>
        {
            kept.Value = 0f;
            kept.Log.Clear();
            kept.Lay(kept.Sequence.Clear(), wait).Restart();
        });
        var reused = Play(host, kept, 20);

        Assert.Equal(expected, reused);
        Assert.Equal(["out", "out done", "midway", "done"], kept.Log);
        Assert.Equal(wait + 0.5f, kept.Sequence.Duration, 5);
    }

    [Fact]
    public void Clear_refuses_a_sequence_not_kept_one_playing_and_one_nested()
    {
        var host = new HeadlessHost(OddFrame);
        Sequence plain = null!, playing = null!, nested = null!;
        host.Run(() =>
        {
            plain = Tween.Sequence().AppendInterval(1f);
            playing = Tween.Sequence().AppendInterval(1f).SetAutoKill(false);
            nested = Tween.Sequence().AppendInterval(1f);
            Tween.Sequence().Append(nested);
        });
        // One short frame gets the sequences under way without finishing their 1 s.
        host.Step(1);
        host.Run(() =>
        {
            Assert.Throws<InvalidOperationException>(() => plain.Clear());
            Assert.Throws<InvalidOperationException>(() => playing.Clear());
            Assert.Throws<InvalidOperationException>(() => nested.Clear());
        });
    }
}
