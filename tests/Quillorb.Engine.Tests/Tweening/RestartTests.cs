using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Tweening;

namespace Quillorb.Engine.Tests.Tweening;

public class RestartTests
{
    // A sequence with an eased tween, a delayed one, a callback and a completion, kept for reuse.
    private static Sequence Kept(List<string> log, Func<float> get, Action<float> set)
        => Tween.Sequence()
            .Insert(0f, Tween.To(get, set, 10f, 0.5f).SetEase(Ease.OutBack))
            .Insert(0.5f, Tween.To(get, set, 0f, 0.5f))
            .InsertCallback(0.25f, () => log.Add("quarter"))
            .SetAutoKill(false)
            .OnComplete(() => log.Add("done"));

    private static List<string> Play(HeadlessHost host, List<string> log, Func<float> get, int frames)
    {
        var trace = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            host.Step(1);
            trace.Add($"{get():0.000} {string.Join(',', log)}");
        }
        return trace;
    }

    [Fact]
    public void A_restarted_sequence_plays_exactly_as_a_new_one_from_where_it_is_put()
    {
        // A new sequence starting from 3...
        var freshHost = TweenHost.Create();
        var freshLog = new List<string>();
        var freshValue = 3f;
        freshHost.Run(() => Kept(freshLog, () => freshValue, v => freshValue = v));
        var fresh = Play(freshHost, freshLog, () => freshValue, 6);

        // ...and one that played from 0, then is put at 3 and restarted, as the owner of a reused object would.
        var host = TweenHost.Create();
        var log = new List<string>();
        var value = 0f;
        Sequence seq = null!;
        host.Run(() => seq = Kept(log, () => value, v => value = v));
        Play(host, log, () => value, 6);
        Assert.True(seq.IsComplete);
        value = 3f;
        log.Clear();
        host.Run(seq.Restart);
        Assert.True(seq.IsActive);
        Assert.False(seq.HasStarted);
        var reused = Play(host, log, () => value, 6);

        Assert.Equal(fresh, reused);
        Assert.Equal(["quarter", "done"], log);
    }

    // Callbacks of one update run in the order the tweens were made; a restarted tween counts as made now,
    // whether it was done, killed this frame or still running.
    [Theory]
    [InlineData("done")]
    [InlineData("killed")]
    [InlineData("running")]
    public void A_restarted_tween_advances_after_the_tweens_made_before_its_restart(string before)
    {
        var host = TweenHost.Create();
        var log = new List<string>();
        var x = 0f;
        Tween kept = null!;
        host.Run(() => kept = Tween.To(() => x, v => x = v, 1f, before == "done" ? 0.6f : 5f)
            .SetAutoKill(false)
            .OnUpdate(() => log.Add("kept")));
        host.Step(3);
        host.Run(() =>
        {
            if (before == "killed")
                kept.Kill();
            Tween.To(() => x, _ => { }, 1f, 5f).OnUpdate(() => log.Add("other"));
            kept.Restart();
        });
        log.Clear();
        host.Step(2);
        Assert.Equal(["other", "kept", "other", "kept"], log);
    }

    [Fact]
    public void Restarting_from_its_own_completion_waits_for_the_next_update_and_is_advanced_once_a_frame()
    {
        var host = TweenHost.Create();
        var value = 0f;
        var completions = 0;
        PropertyTween<float> tween = null!;
        host.Run(() => tween = Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false));
        tween.OnComplete(() =>
        {
            completions++;
            if (completions < 3)
            {
                value = 0f;
                tween.Restart();
            }
        });

        var trace = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            host.Step(1);
            trace.Add(value);
        }
        // Each completion puts the value back to 0. Listed twice, it would move two steps a frame;
        // advanced in the update that restarted it, it would show 0.5 at once.
        Assert.Equal([0.5f, 0f, 0.5f, 0f, 0.5f, 1f, 1f], trace);
        Assert.Equal(3, completions);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_live_kept_tween_restarts_where_it_stands_in_the_next_update_and_a_killed_one_comes_back()
    {
        var host = TweenHost.Create();
        var value = 0f;
        var done = 0;
        PropertyTween<float> tween = null!;
        host.Run(() =>
        {
            // Made first, so it runs before the tween in the update where it restarts it.
            Tween.DelayedCall(0.5f, () => tween.Restart());
            tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => done++);
        });
        host.Step(2);
        Assert.Equal(0.25f, value); // restarted before its second quarter, which it does not play
        host.Step(1);
        Assert.Equal(0.25f + 0.75f * 0.25f, value, 4); // from where it stood

        host.Run(() => tween.Kill());
        Assert.False(tween.IsActive);
        host.Step(1);
        host.Run(tween.Restart);
        host.Step(4);
        Assert.Equal(1f, value);
        Assert.Equal(1, done);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Restart_refuses_a_tween_not_kept_or_nested_and_does_nothing_once_its_link_is_destroyed()
    {
        var host = TweenHost.Create();
        var value = 0f;
        var go = TweenHost.MakeObject(host);
        host.Run(() =>
        {
            var plain = Tween.To(() => value, v => value = v, 1f, 1f);
            Assert.Throws<InvalidOperationException>(plain.Restart);
            var nested = Tween.To(() => value, v => value = v, 1f, 1f);
            Tween.Sequence().Append(nested).SetAutoKill(false);
            Assert.Throws<InvalidOperationException>(nested.Restart);
            Assert.Throws<InvalidOperationException>(() => nested.SetAutoKill(false));
        });
        Tween linked = null!;
        host.Run(() => linked = Tween.To(() => value, v => value = v, 1f, 0.25f).SetLink(go).SetAutoKill(false));
        host.Step(2);
        host.Run(() => GameObject.Destroy(go));
        host.Step(1);
        host.Run(linked.Restart);
        Assert.False(linked.IsActive);
    }

    // Plays a tween three times, to a new end each time, and logs where each play's await resumes: the
    // frame, the value, and whether a tween made after it has advanced yet in that update.
    private static List<string> AwaitThreePlays(bool kept)
    {
        var host = TweenHost.Create();
        var log = new List<string>();
        var x = 0f;
        host.Run(() =>
        {
            Tween.To(() => 0f, _ => { }, 1f, 10f).OnUpdate(() => log.Add($"other {host.Engine.Clock.FrameCount}"));
            Plays().Forget();
        });
        host.Step(12);
        return log;

        async Task Plays()
        {
            PropertyTween<float>? tween = null;
            for (var play = 1; play <= 3; play++)
            {
                if (!kept)
                    tween = Tween.To(() => x, v => x = v, play, 0.5f);
                else if (tween is null)
                    tween = Tween.To(() => x, v => x = v, play, 0.5f).SetAutoKill(false);
                else
                {
                    _ = tween.ChangeEndValue(play);
                    tween.Restart();
                }
                if (kept)
                    await tween.WhenEnded();
                else
                    await tween;
                log.Add($"play {play} ended {host.Engine.Clock.FrameCount} at {x}");
            }
        }
    }

    [Fact]
    public void Awaiting_each_play_of_a_kept_tween_resumes_where_awaiting_a_new_tween_does()
    {
        var fresh = AwaitThreePlays(kept: false);
        Assert.Contains(fresh, line => line.StartsWith("play 3 ended", StringComparison.Ordinal));
        Assert.Equal(fresh, AwaitThreePlays(kept: true));
    }

    [Fact]
    public void A_kept_tween_killed_mid_play_ends_the_await_at_the_kill_and_its_next_play_is_awaited_to_its_end()
    {
        var host = TweenHost.Create();
        var x = 0f;
        var ended = 0;
        Tween kept = null!;
        host.Run(() =>
        {
            kept = Tween.To(() => x, v => x = v, 1f, 1f).SetAutoKill(false);
            AwaitPlay().Forget();
        });
        host.Step(1);
        host.Run(() => kept.Kill());
        Assert.Equal(1, ended);

        host.Run(() =>
        {
            kept.Restart();
            AwaitPlay().Forget();
        });
        host.Step(3);
        Assert.Equal(1, ended);
        host.Step(1);
        Assert.Equal(2, ended);
        Assert.True(kept.WhenEnded().IsCompleted);

        async Task AwaitPlay()
        {
            await kept.WhenEnded();
            ended++;
        }
    }
}
