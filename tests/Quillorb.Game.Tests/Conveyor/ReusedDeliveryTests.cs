using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Conveyor;

[Collection(CountedAloneCollection.Name)]
public class ReusedDeliveryTests
{
    private static readonly Vector2 s_secondStart = new(2f, -3f);

    // Frames that do not divide the jumps' times: the last jump then ends a frame after the arrival.
    private const float OddFrame = 0.007f;

    // Where the bullet is, how it is turned and scaled, each frame from its registering until it is gone,
    // with the suck-in and suck-out counts and arrivals since.
    private static List<string> Trace(ConveyorScene scene, BulletController bullet, int frames)
    {
        var (ins, outs, arrivals) = (scene.SuckIns.Count, scene.SuckOuts.Count, scene.Arrivals.Count);
        var trace = new List<string>();
        for (var i = 0; i < frames && bullet; i++)
        {
            scene.Step(1);
            if (!bullet)
                break;
            var t = bullet.Transform;
            trace.Add($"{t.Position.X:0.0000},{t.Position.Y:0.0000} {t.Rotation:0.00} {t.LocalScale.X:0.0000} " +
                      $"{scene.SuckIns.Count - ins} {scene.SuckOuts.Count - outs} {scene.Arrivals.Count - arrivals}");
        }
        trace.Add($"arrived {scene.Arrivals.Count - arrivals}");
        return trace;
    }

    [Fact]
    public void A_delivery_reused_the_frame_its_bullet_arrives_carries_the_next_bullet_as_a_new_one_would()
    {
        // A bullet alone on the conveyor, from the second start point...
        using var freshScene = new ConveyorScene(frame: OddFrame);
        var alone = freshScene.MakeBullet(s_secondStart);
        freshScene.Register(alone);
        var fresh = Trace(freshScene, alone, 400);

        // ...and the same bullet registered right after an earlier one arrives: it takes the earlier one's
        // delivery, and nothing of the earlier trip may move it.
        using var scene = new ConveyorScene(frame: OddFrame);
        var first = scene.MakeBullet();
        var second = scene.MakeBullet(s_secondStart);
        scene.Register(first);
        scene.StepUntil(() => scene.Arrivals.Count == 1, 400);
        scene.Register(second);
        var afterFirst = Trace(scene, second, 400);
        Assert.Equal(fresh, afterFirst);

        // A third, sent once everything is still, takes a spare delivery and again moves as a new one.
        var third = scene.MakeBullet(s_secondStart);
        scene.Register(third);
        Assert.Equal(fresh, Trace(scene, third, 400));
    }

    // Each frame, where every bullet is, how it is turned and scaled (or that it is gone), with the counts of
    // suck-ins, suck-outs and arrivals since the start.
    private static List<string> TraceAll(ConveyorScene scene, IReadOnlyList<BulletController> bullets, int frames)
    {
        var (ins, outs, arrivals) = (scene.SuckIns.Count, scene.SuckOuts.Count, scene.Arrivals.Count);
        var trace = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            scene.Step(1);
            var line = string.Join(" | ", bullets.Select(b => b && b.GameObject.ActiveSelf
                ? $"{b.Transform.Position.X:R},{b.Transform.Position.Y:R} {b.Transform.Rotation:R} {b.Transform.LocalScale.X:R}"
                : "gone"));
            trace.Add($"{line} {scene.SuckIns.Count - ins} {scene.SuckOuts.Count - outs} {scene.Arrivals.Count - arrivals}");
        }
        return trace;
    }

    // Three bullets registered at once at a pace whose batch leaves them 0 and 0.12 s apart, traced from then.
    private static List<string> SendAtTwelfths(ConveyorScene scene)
    {
        scene.Run(() => scene.Conveyor.TryScheduleDelivery(0.12f));
        var bullets = new[] { scene.MakeBullet(), scene.MakeBullet(s_secondStart), scene.MakeBullet(new Vector2(-1f, -4f)) };
        scene.Run(() => Array.ForEach(bullets, b => scene.Conveyor.RegisterBullet(b.GameObject)));
        var trace = TraceAll(scene, bullets, 500);
        Assert.Equal(3, scene.Arrivals.Count);
        return trace;
    }

    // The frames the other scene spends first, idled here, so both send at the same game times.
    private const int FirstRoundFrames = 400;

    public enum Kept { FromARoundAtAnotherPace, MadeAhead }

    [Theory]
    [InlineData(Kept.FromARoundAtAnotherPace)]
    [InlineData(Kept.MadeAhead)]
    public void Kept_deliveries_laid_out_for_another_offset_carry_bullets_as_new_ones_would(Kept kept)
    {
        using var freshScene = new ConveyorScene(frame: OddFrame);
        freshScene.Step(FirstRoundFrames);
        var fresh = SendAtTwelfths(freshScene);

        using var scene = new ConveyorScene(frame: OddFrame);
        if (kept == Kept.MadeAhead)
        {
            // Made ahead, laid out to leave at once.
            scene.Run(() => scene.Conveyor.PrepareDeliveries(3));
            scene.Step(FirstRoundFrames);
            Assert.Empty(scene.SuckIns);
        }
        else
        {
            // A first round at a fifth of a second leaves its deliveries laid out 0 and 0.2 s after their batch.
            scene.Run(() => scene.Conveyor.TryScheduleDelivery(0.2f));
            scene.RegisterMany(3);
            scene.Step(FirstRoundFrames);
            Assert.Equal(3, scene.Arrivals.Count);
            scene.Arrivals.Clear();
            scene.SuckIns.Clear();
            scene.SuckOuts.Clear();
        }

        Assert.Equal(fresh, SendAtTwelfths(scene));
    }

    // A round of as many bullets as the level's pools make deliveries for, on their way and delivered; the bytes
    // their sending took, the bullets made before.
    private static long SendingBytes(ConveyorScene scene, int count = LevelPools.ConveyorDeliveries)
    {
        var bullets = Enumerable.Range(0, count).Select(_ => scene.MakeBullet()).ToList();
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Run(() => bullets.ForEach(b => scene.Conveyor.RegisterBullet(b.GameObject)));
        scene.Step(300);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void With_the_deliveries_made_ahead_a_first_round_allocates_no_more_than_a_later_one()
    {
        using var scene = new ConveyorScene();
        scene.Run(() =>
        {
            scene.Conveyor.PrepareDeliveries(LevelPools.ConveyorDeliveries);
            // Room now in what is not the conveyor's: the scene's records of every round, and the tween and
            // physics lists of an engine that has run as many tweens and bodies at once as a round does.
            scene.Arrivals.EnsureCapacity(64);
            scene.SuckIns.EnsureCapacity(64);
            scene.SuckOuts.EnsureCapacity(64);
            var sink = 0f;
            for (var i = 0; i < 64; i++)
                Tween.To(() => sink, v => sink = v, 1f, 0.05f);
        });
        var others = Enumerable.Range(0, 32).Select(i => scene.MakeBullet(new Vector2(-20f - i, 0f))).ToList();
        scene.Step(30);
        scene.Run(() => others.ForEach(b => GameObject.Destroy(b.GameObject)));
        SendingBytes(scene, 1); // what a scene's first bullet costs, whatever the conveyor keeps
        var first = SendingBytes(scene);
        var later = SendingBytes(scene);
        Assert.Equal(1 + 2 * LevelPools.ConveyorDeliveries, scene.Arrivals.Count);
        Assert.True(first <= later, $"the first round allocated {first} B, a later one {later} B");
    }

    [Fact]
    public void With_the_level_made_a_whole_board_of_bullets_waits_in_its_queue_without_growing_it()
    {
        using var scene = new ConveyorScene();
        var bullets = Enumerable.Range(0, LevelPools.BoardBullets).Select(_ => scene.MakeBullet()).ToList();
        long bytes = -1;
        scene.Run(() =>
        {
            scene.Conveyor.PrepareDeliveries(LevelPools.ConveyorDeliveries, LevelPools.BoardBullets);
            // The first sends its batch; the rest wait for the next.
            scene.Conveyor.RegisterBullet(bullets[0].GameObject);
            scene.Arrivals.EnsureCapacity(bullets.Count);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 1; i < bullets.Count; i++)
                scene.Conveyor.RegisterBullet(bullets[i].GameObject);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.True(scene.Conveyor.StoredCount > LevelPools.ConveyorDeliveries * 2, $"{scene.Conveyor.StoredCount} waiting");
        Assert.Equal(0, bytes);
        scene.Step(2000);
        Assert.Equal(bullets.Count, scene.Arrivals.Count);
    }
}
