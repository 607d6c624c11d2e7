/*
 * Pins down how tweens end early: by a kill with or without completion, by Complete, by the loss
 * of a linked or animated object, and by an exception in a callback. Tests create tweens inside
 * host.Run, advance them with host.Step at 0.25 s a frame, then compare the value, the callback
 * counts, IsActive and IsComplete. Being inactive and being complete are separate results, since a
 * tween stopped midway is inactive but not complete. Most kills go through
 * host.Engine.Tweens.Kill, which finds tweens by id or target and returns how many it ended.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;

namespace Quillorb.Engine.Tests.Tweening;

public class KillRuleTests
{
    public enum Kind { Tween, Sequence, EndlessTween, EndlessSequence }

    /// <summary>What a kill at 0.5 s leaves behind, for a value tweened 0 → 10 over 1 s (Linear).</summary>
    [Theory]
    //          kind                complete  value  onComplete  innerCallbacks  isComplete
    [InlineData(Kind.Tween, false, 5f, 0, 0, false)]
    [InlineData(Kind.Tween, true, 10f, 1, 0, true)]
    [InlineData(Kind.Sequence, false, 5f, 0, 0, false)]
    [InlineData(Kind.Sequence, true, 10f, 1, 0, true)]
    [InlineData(Kind.EndlessTween, true, 5f, 0, 0, false)]
    [InlineData(Kind.EndlessSequence, true, 5f, 0, 0, false)]
    public void Kill_table(Kind kind, bool complete, float value, int onComplete, int innerCallbacks, bool isComplete)
    {
        var host = TweenHost.Create();
        var v = 0f;
        var second = 0f;
        var completions = 0;
        var inner = 0;
        Tween? tween = null;
        host.Run(() =>
        {
            var first = Tween.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear);
            if (kind is Kind.Tween or Kind.EndlessTween)
            {
                tween = first;
            }
            else
            {
                // A nested tween with its own OnComplete, a callback at the end, and a tween not yet reached.
                tween = Tween.Sequence()
                    .Append(first.OnComplete(() => inner++))
                    .AppendCallback(() => inner++)
                    .Append(Tween.To(() => second, x => second = x, 3f, 1f).OnStart(() => inner++));
                if (kind is Kind.Sequence)
                    tween.SetEase(Ease.Linear);
            }
            // An endless tween has no final value to jump to, so its rows expect a completing kill
            // to act like a plain one: the value stays at 5, OnComplete does not run and
            // IsComplete is false.
            if (kind is Kind.EndlessTween or Kind.EndlessSequence)
                tween.SetLoops(-1);
            tween.OnComplete(() => completions++);
        });
        host.Step(2);
        Assert.Equal(5f, v, 4);

        // Kill looks tweens up by a key, so a tween without a target is given an id here and is
        // killed by that.
        host.Engine.Tweens.Kill(tween!.Target ?? tween.SetId("victim").Id!, complete);
        // Another second passes, in which a tween that had survived the kill would move the value
        // or reach its OnComplete.
        host.Step(4);

        Assert.Equal(value, v, 4);
        Assert.Equal(onComplete, completions);
        // Zero in all rows: a completing kill of a sequence sets the nested end values, but runs
        // neither the nested OnComplete, nor the timeline callback, nor the OnStart of the tween
        // not yet reached. Only the outer OnComplete runs.
        Assert.Equal(innerCallbacks, inner);
        Assert.Equal(isComplete, tween.IsComplete);
        Assert.False(tween.IsActive);
        if (kind == Kind.Sequence && complete)
            Assert.Equal(3f, second); // a tween the timeline had not reached still jumps to its end
    }

    [Fact]
    public void Completing_a_tween_runs_its_OnComplete_once_with_the_end_value_set()
    {
        var host = TweenHost.Create();
        var count = 0;
        // Starts at a value the tween can't produce. The callback copies count, so 120 shows that
        // the end value was written before OnComplete ran.
        var committed = -1;
        Tween? tween = null;
        host.Run(() => tween = Tween.To(() => count, x => count = x, 120, 0.5f).OnComplete(() => committed = count));
        host.Step(1);
        tween!.Complete();
        tween.Complete();
        Assert.Equal(120, committed);
    }

    private sealed class Marker : Component { }

    /// <summary>
    /// The kinds of key a kill accepts. A component matches tweens that target that very component,
    /// while a game object matches tweens on its components too, so ItsGameObject ends both tweens
    /// and TransformItself just the shake.
    /// </summary>
    public enum Key { TransformItself, ItsGameObject, AnotherComponentOfIt, AnotherObject, StringId, ObjectId }

    [Theory]
    [InlineData(Key.TransformItself, true, false)]
    [InlineData(Key.ItsGameObject, true, true)]
    [InlineData(Key.AnotherComponentOfIt, false, true)]
    [InlineData(Key.AnotherObject, false, false)]
    [InlineData(Key.StringId, true, false)]
    [InlineData(Key.ObjectId, false, true)]
    public void Kill_by_id_or_target(Key key, bool killsShake, bool killsMarkerTween)
    {
        // The shake targets the transform and has the string id "TopSlomo"; the other tween targets a
        // component on the same object and uses a plain object as its id.
        var host = TweenHost.Create();
        var go = TweenHost.MakeObject(host, "Content");
        var other = TweenHost.MakeObject(host, "Other");
        var idObject = new object();
        var sink = 0f;
        Marker? marker = null;
        Tween? shake = null, markerTween = null;
        host.Run(() =>
        {
            marker = go.AddComponent<Marker>();
            shake = go.Transform.TweenShakePosition(2f).SetId("TopSlomo");
            markerTween = Tween.To(() => sink, x => sink = x, 1f, 2f).SetTarget(marker).SetId(idObject);
        });
        host.Step(1);
        // The string key is built at run time, so it is a different instance from the literal
        // passed to SetId and matches only if ids are compared by value. The plain object id is
        // looked up with the same instance.
        object k = key switch
        {
            Key.TransformItself => go.Transform,
            Key.ItsGameObject => go,
            Key.AnotherComponentOfIt => marker!,
            Key.AnotherObject => other,
            Key.StringId => new string("TopSlomo".ToCharArray()),
            _ => idObject,
        };
        // Asked before the kill, because IsTweening must agree with what Kill is about to find.
        Assert.Equal(killsShake || killsMarkerTween, host.Engine.Tweens.IsTweening(k));
        var killed = host.Engine.Tweens.Kill(k);
        Assert.Equal((killsShake ? 1 : 0) + (killsMarkerTween ? 1 : 0), killed);
        Assert.Equal(!killsShake, shake!.IsActive);
        Assert.Equal(!killsMarkerTween, markerTween!.IsActive);
    }

    [Fact]
    public void A_linked_tween_dies_with_its_object_without_completing()
    {
        var host = TweenHost.Create();
        var bullet = TweenHost.MakeObject(host, "Bullet");
        var value = 0f;
        var completions = 0;
        Tween? tween = null;
        Task? done = null;
        host.Run(() =>
        {
            tween = Tween.To(() => value, x => value = x, 1f, 1f).SetLink(bullet).OnComplete(() => completions++);
            done = tween.AwaitCompletion();
        });
        host.Step(1);
        host.Run(() => GameObject.Destroy(bullet));
        host.Step(1); // destroyed at the end of this frame
        var stoppedAt = value;
        // A further second, longer than the tween had left, shows that neither the value nor the
        // completion count changes after the link is gone.
        host.Step(4);
        Assert.False(tween!.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completions);
        Assert.Equal(stoppedAt, value);
        // The awaited task finishes although the tween did not complete; otherwise code awaiting a
        // killed tween would hang.
        Assert.True(done!.IsCompleted);
    }

    [Fact]
    public void A_tween_on_a_destroyed_transform_stops_quietly()
    {
        var host = TweenHost.Create();
        var go = TweenHost.MakeObject(host);
        Tween? tween = null;
        host.Run(() => tween = go.Transform.TweenMoveX(5f, 1f));
        host.Step(1);
        // The transform is gone before the next update, so the tween has to notice this by itself
        // and stop without reporting an exception.
        host.Run(() => GameObject.DestroyImmediate(go));
        host.Step(1);
        Assert.False(tween!.IsActive);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void An_exception_in_a_callback_is_reported_and_kills_only_that_tween()
    {
        var host = TweenHost.Create();
        // Lets the test read the reported exception from host.Exceptions instead of having it
        // thrown at the test.
        host.ThrowOnException = false;
        var good = 0f;
        var bad = 0f;
        Tween? faulty = null, healthy = null;
        host.Run(() =>
        {
            faulty = Tween.To(() => bad, x => bad = x, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
            healthy = Tween.To(() => good, x => good = x, 1f, 1f).SetEase(Ease.Linear);
        });
        host.Step(2);
        // OnUpdate throws whenever it runs, so one exception after two frames shows that the tween
        // was killed at the first.
        Assert.Single(host.Exceptions);
        Assert.Contains("boom", host.Exceptions[0].ToString());
        Assert.False(faulty!.IsActive);
        Assert.True(healthy!.IsActive);
        Assert.Equal(0.5f, good, 4);
    }

    [Fact]
    public void A_failing_OnComplete_in_a_completing_kill_is_reported_and_the_kill_goes_on()
    {
        var host = TweenHost.Create();
        host.ThrowOnException = false;
        var a = 0f;
        var b = 0f;
        host.Run(() =>
        {
            Tween.To(() => a, x => a = x, 1f, 1f).SetId("both").OnComplete(() => throw new InvalidOperationException("fail"));
            Tween.To(() => b, x => b = x, 1f, 1f).SetId("both");
        });
        // No Step comes between creation and kill, so both tweens reach 1 without having been
        // advanced. The throwing callback neither lowers the count of 2 nor keeps the other tween
        // from its end.
        Assert.Equal(2, host.Engine.Tweens.Kill("both", complete: true));
        Assert.Single(host.Exceptions);
        Assert.Equal((1f, 1f), (a, b));
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }
}
