/*
 * Checks what happens to stored and travelling bullets when the queue is reset or cleared, or when
 * bullets are destroyed under the conveyor. Each test brings a fresh ConveyorScene to a known
 * split between StoredCount and InFlightCount by stepping a set time, acts inside scene.Run, then
 * steps on to see which bullets arrive. ResetQueue drops only the stored ones, while
 * ClearAndDissolveAll also ends the trips under way. Destroyed bullets stay in the counts until a
 * batch or an update drops them.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Game.Tests.Conveyor;

public class ConveyorQueueTests
{
    [Fact]
    public void Reset_queue_forgets_stored_bullets_lets_scheduled_ones_arrive_and_sends_the_next_at_once()
    {
        using var scene = new ConveyorScene();
        scene.Run(() => scene.Conveyor.TryScheduleDelivery(0.25f));
        var bullets = scene.RegisterMany(4);
        scene.StepSeconds(0.55f); // bullets 0 (arriving) and 1, 2 scheduled; 3 stored
        Assert.Equal(1, scene.Conveyor.StoredCount);

        scene.Run(() => scene.Conveyor.ResetQueue());
        Assert.False(scene.Conveyor.HasPending);
        Assert.All(scene.Conveyor._suckFX, f => Assert.False(f.IsPlaying));

        var late = scene.MakeBullet();
        scene.Register(late);
        // At this pace the next batch would be due at 0.5 + 2 × 0.25 = 1 s, so leaving at 0.55 s
        // shows that the reset dropped the waiting time as well as the store.
        Assert.Equal(0, scene.Conveyor.StoredCount); // sent at once, not held back
        // Long enough for the slowest: bullet 2 leaves at 0.75 s and arrives at 1.25 s, while this
        // runs to about 2.05 s.
        scene.StepSeconds(1.5f);

        Assert.Equal(4, scene.Arrivals.Count); // 0, 1, 2 and the late one; 3 was forgotten
        Assert.True(bullets[3].GameObject); // still on the board, untouched by the conveyor
        Assert.True(bullets[3].GetComponent<CircleCollider>()!.Enabled);
    }

    [Fact]
    public void Clear_and_dissolve_all_dissolves_stored_and_travelling_bullets_without_delivering_them()
    {
        using var scene = new ConveyorScene();
        scene.Run(() => scene.Conveyor.TryScheduleDelivery(0.25f));
        // The game objects are kept apart from their controllers so the test can still ask whether
        // each exists after it has dissolved.
        var objects = scene.RegisterMany(5).Select(b => b.GameObject).ToList();
        scene.StepSeconds(0.6f); // one delivered; two travelling, two stored
        Assert.Single(scene.Arrivals);
        Assert.Equal(2, scene.Conveyor.InFlightCount);
        Assert.Equal(2, scene.Conveyor.StoredCount);

        scene.Run(() => scene.Conveyor.ClearAndDissolveAll(0.15f));
        Assert.Equal(0, scene.Conveyor.InFlightCount);
        Assert.Equal(0, scene.Conveyor.StoredCount);
        Assert.All(scene.Conveyor._suckFX, f => Assert.False(f.IsPlaying));
        // Bullet 1 left at 0.5 s and would raise its suck-out at 0.75 s, so a trip that outlived
        // the clear would push the count past this one.
        var suckOuts = scene.SuckOuts.Count;

        // The two steps of 0.1 s fall on either side of the 0.15 s dissolve. Object 0 is skipped
        // in the first check because it was already delivered.
        scene.StepSeconds(0.1f);
        Assert.All(objects.Skip(1), go => Assert.True(go)); // dissolving, not gone yet
        scene.StepSeconds(0.1f);
        Assert.All(objects, go => Assert.False(go));

        scene.StepSeconds(1f);
        Assert.Single(scene.Arrivals);
        Assert.Equal(suckOuts, scene.SuckOuts.Count); // no second jump started after the clear
    }

    [Fact]
    public void Clear_and_dissolve_defaults_to_one_second()
    {
        using var scene = new ConveyorScene();
        // A lone bullet leaves at once, so this one is travelling when the clear comes and would
        // otherwise arrive after half a second.
        var go = scene.RegisterMany(1)[0].GameObject;
        scene.Run(() => scene.Conveyor.ClearAndDissolveAll());
        scene.StepSeconds(0.95f);
        Assert.True(go);
        scene.StepSeconds(0.1f);
        Assert.False(go);
        Assert.Empty(scene.Arrivals);
    }

    [Fact]
    public void A_bullet_registered_just_after_a_clear_waits_for_the_update_after_a_tenth_of_a_second()
    {
        using var scene = new ConveyorScene();
        scene.RegisterMany(1);
        // By 0.6 s the first bullet has arrived and the batch wait of 10 × 0.05 = 0.5 s is over,
        // so the delay measured below comes from the clear alone.
        scene.StepSeconds(0.6f);
        var cleared = scene.Now;
        scene.Run(() => scene.Conveyor.ClearAndDissolveAll(0.15f));
        scene.StepSeconds(0.05f);

        var bullet = scene.MakeBullet();
        scene.Register(bullet);
        Assert.Equal(1, scene.Conveyor.StoredCount);
        Assert.Equal(0, scene.Conveyor.InFlightCount);

        scene.StepUntil(() => scene.Conveyor.StoredCount == 0, 6000);
        Assert.InRange(scene.Now - cleared, 0.1f - 1e-4f, 0.1f + 2 * ConveyorScene.Frame);
        Assert.Equal(1, scene.Conveyor.InFlightCount);
    }

    [Fact]
    public void Destroyed_bullets_in_the_store_are_skipped_and_the_rest_are_delivered()
    {
        using var scene = new ConveyorScene();
        var bullets = scene.RegisterMany(5);
        scene.Run(() =>
        {
            // Bullet 1 is gone at once and bullet 3 only at the end of a frame, so the batch is
            // tried against both ways of destroying. Bullets 0, 2 and 4 are the three that arrive.
            GameObject.DestroyImmediate(bullets[1].GameObject);
            GameObject.Destroy(bullets[3].GameObject);
        });
        Assert.Equal(4, scene.Conveyor.StoredCount); // counted until a batch drops them

        scene.StepSeconds(1.5f);
        Assert.Equal(3, scene.Arrivals.Count);
        Assert.Equal(3, scene.SuckIns.Count);
        Assert.False(scene.Conveyor.HasPending);
        Assert.Equal(0, scene.Conveyor.InFlightCount);
    }

    [Fact]
    public void A_batch_of_only_destroyed_bullets_sends_nothing_but_still_holds_the_next_batch_back()
    {
        using var scene = new ConveyorScene();
        scene.Run(() => scene.Conveyor.TryScheduleDelivery(0.25f));
        var bullets = scene.RegisterMany(2);
        scene.Run(() => GameObject.DestroyImmediate(bullets[1].GameObject));

        scene.StepUntil(() => scene.Conveyor.StoredCount == 0, 6000);
        var emptied = scene.Now;
        // The one suck-in is the first bullet's; the batch emptied the store without raising
        // another.
        Assert.Single(scene.SuckIns);

        var late = scene.MakeBullet();
        scene.Register(late);
        Assert.Equal(1, scene.Conveyor.StoredCount); // due only 2 × 0.25 s after the empty batch
        scene.StepUntil(() => scene.Conveyor.StoredCount == 0, 6000);
        Assert.InRange(scene.Now - emptied, 0.5f - 1e-4f, 0.5f + 2 * ConveyorScene.Frame);
    }

    [Fact]
    public void A_bullet_destroyed_in_flight_raises_nothing_and_stays_counted_until_the_next_update()
    {
        using var scene = new ConveyorScene();
        var bullet = scene.RegisterMany(1)[0];
        // Past the suck-out at 0.25 s and short of the arrival at 0.5 s, so the bullet is lost
        // during its second jump.
        scene.StepSeconds(0.3f);
        Assert.Single(scene.SuckOuts);

        scene.Run(() => GameObject.DestroyImmediate(bullet.GameObject));
        Assert.Equal(1, scene.Conveyor.InFlightCount);
        // The count is corrected by the conveyor's own update, not by the destruction, so one
        // frame has to run first.
        scene.Host.Step();
        Assert.Equal(0, scene.Conveyor.InFlightCount);

        scene.StepSeconds(1f);
        Assert.Empty(scene.Arrivals);
    }

    [Fact]
    public void A_bullet_destroyed_at_the_end_of_a_frame_is_still_in_flight_until_the_following_update()
    {
        using var scene = new ConveyorScene();
        var bullet = scene.RegisterMany(1)[0];
        var go = bullet.GameObject;
        scene.StepSeconds(0.1f);

        scene.Run(() => GameObject.Destroy(go));
        scene.Host.Step(); // destroyed at this frame's end, after the conveyor's update
        Assert.False(go);
        Assert.Equal(1, scene.Conveyor.InFlightCount);
        scene.Host.Step();
        Assert.Equal(0, scene.Conveyor.InFlightCount);
        Assert.Empty(scene.Arrivals);
    }

    [Fact]
    public void Registering_null_is_refused()
    {
        using var scene = new ConveyorScene();
        // The exception has to come out through Run for the assertion to see it.
        Assert.Throws<ArgumentNullException>(() => scene.Run(() => scene.Conveyor.RegisterBullet(null!)));
    }
}
