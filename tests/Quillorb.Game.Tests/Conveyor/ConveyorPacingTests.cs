/*
 * Checks when the conveyor sends bullets and how many go in a batch at different fire delays. Most
 * tests set the pace with TryScheduleDelivery on the empty store, register bullets in one go, step
 * the game clock and compare the times ConveyorScene logged with computed ones. The pace is set
 * first because the first registration is sent at once, already at the stored pace. Slack and
 * Early turn the frame length into the late and early tolerances.
 */
using Quillorb.Engine.Objects;

namespace Quillorb.Game.Tests.Conveyor;

public class ConveyorPacingTests
{
    // One update late per batch at most, plus the frame the tween first advances in.
    private static float Slack(int batches) => ConveyorScene.Frame * (batches + 2) + 1e-4f;

    // A tween made during an update already advances by that frame's delta, so offsets show one frame early.
    private const float Early = ConveyorScene.Frame + 1e-4f;

    /// <summary>
    /// The pace is floored at 0.05 s and the batch is 0.5 s divided by it, rounded up: -1, 0 and
    /// 0.01 give 10, 0.12 gives ceil(4.17) = 5 and 2 gives ceil(0.25) = 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 10)]
    [InlineData(0f, 10)]
    [InlineData(0.01f, 10)]
    [InlineData(0.05f, 10)]
    [InlineData(0.1f, 5)]
    [InlineData(0.12f, 5)]
    [InlineData(0.25f, 2)]
    [InlineData(0.3f, 2)]
    [InlineData(0.5f, 1)]
    [InlineData(2f, 1)]
    public void Second_batch_holds_ceil_of_delivery_time_over_the_floored_fire_delay(float fireDelay, int batch)
    {
        using var scene = new ConveyorScene();
        var pace = MathF.Max(fireDelay, 0.05f);
        var start = scene.Now;
        scene.Run(() => Assert.False(scene.Conveyor.TryScheduleDelivery(fireDelay)));
        scene.RegisterMany(13);

        // The first bullet leaves alone (the store held only it); the rest wait for the next batch.
        Assert.Equal(1, scene.Conveyor.InFlightCount);
        Assert.Equal(12, scene.Conveyor.StoredCount);

        scene.StepUntil(() => scene.Conveyor.StoredCount < 12, 6000);
        Assert.Equal(batch, 12 - scene.Conveyor.StoredCount);
        // The wait is a whole batch of paces, not the half second of a trip: at 0.12 it is 5 ×
        // 0.12 = 0.6 s.
        Assert.InRange(scene.Now - start, pace * batch - 1e-4f, pace * batch + Slack(1));
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void Bullets_leave_one_fire_delay_apart_and_arrive_half_a_second_after_leaving(float fireDelay)
    {
        using var scene = new ConveyorScene();
        var pace = MathF.Max(fireDelay, 0.05f);
        var batch = (int)MathF.Ceiling(0.5f / pace);
        var start = scene.Now;
        scene.Run(() => scene.Conveyor.TryScheduleDelivery(fireDelay));
        const int count = 12;
        scene.RegisterMany(count);

        scene.StepSeconds(pace * (batch + count) + 1f);

        Assert.Equal(count, scene.SuckIns.Count);
        Assert.Equal(count, scene.SuckOuts.Count);
        Assert.Equal(count, scene.Arrivals.Count);
        for (var k = 0; k < count; k++)
        {
            // Bullet 0 goes at once and bullet 1 opens the next batch, so departures stay one pace
            // apart across batch borders: at 0.25 s, with batches of 2, bullets 1, 2 and 3 leave
            // at 0.5, 0.75 and 1 s.
            var leave = k == 0 ? 0f : pace * (batch + k - 1);
            // Counts the timed batches up to this bullet's own, as each may add a frame of
            // lateness: with batches of 2, bullets 1 and 2 give 1, bullets 3 and 4 give 2.
            var batches = k == 0 ? 0 : 1 + (k - 1) / batch;
            Assert.InRange(scene.SuckIns[k] - start, leave - Early, leave + Slack(batches));
            Assert.InRange(scene.SuckOuts[k] - scene.SuckIns[k], 0.25f - 1e-4f, 0.25f + Slack(1));
            Assert.InRange(scene.Arrivals[k].Time - scene.SuckIns[k], 0.5f - Slack(0), 0.5f + Slack(0));
        }
    }

    [Fact]
    public void Five_bullets_at_a_quarter_second_leave_at_0_half_three_quarters_1_and_one_and_a_quarter()
    {
        using var scene = new ConveyorScene();
        var start = scene.Now;
        scene.Run(() => scene.Conveyor.TryScheduleDelivery(0.25f));
        scene.RegisterMany(5);
        scene.StepSeconds(2f);

        var expected = new[] { 0f, 0.5f, 0.75f, 1f, 1.25f };
        Assert.Equal(5, scene.SuckIns.Count);
        for (var k = 0; k < 5; k++)
        {
            Assert.InRange(scene.SuckIns[k] - start, expected[k] - Early, expected[k] + Slack(3));
            Assert.InRange(scene.Arrivals[k].Time - start, expected[k] + 0.5f - Slack(0), expected[k] + 0.5f + Slack(3));
        }
    }

    [Fact]
    public void Each_inlet_jump_raises_suck_in_as_it_starts_not_when_its_batch_is_built()
    {
        using var scene = new ConveyorScene();
        scene.RegisterMany(5); // default pace 0.05: the first alone, then one batch of the other four
        scene.StepUntil(() => scene.Conveyor.StoredCount == 0, 6000);
        var built = scene.Now;
        Assert.Equal(5, scene.Conveyor.InFlightCount);
        // One suck-in is the lone first bullet's, the other that of the batch's bullet with no
        // offset; the remaining three are scheduled but have not jumped yet.
        Assert.Equal(2, scene.SuckIns.Count);

        scene.StepSeconds(0.2f);
        Assert.Equal(5, scene.SuckIns.Count);
        for (var i = 1; i < 5; i++)
            Assert.InRange(scene.SuckIns[i] - built, 0.05f * (i - 1) - Early, 0.05f * (i - 1) + Slack(0));
    }

    [Fact]
    public void Try_schedule_on_an_empty_store_returns_false_and_only_sets_the_pace()
    {
        using var scene = new ConveyorScene();
        bool result = true;
        scene.Run(() => result = scene.Conveyor.TryScheduleDelivery(0.5f));
        Assert.False(result);
        Assert.Equal(0, scene.Conveyor.InFlightCount);

        // The stored pace applies to the next registration: batches of one, half a second apart.
        var start = scene.Now;
        scene.RegisterMany(3);
        scene.StepSeconds(1.2f);
        Assert.Equal(3, scene.SuckIns.Count);
        Assert.InRange(scene.SuckIns[2] - start, 1f - Early, 1f + Slack(2));
    }

    [Fact]
    public void Try_schedule_returns_true_while_it_is_too_early_to_send()
    {
        using var scene = new ConveyorScene();
        scene.RegisterMany(3);
        bool result = false;
        scene.Run(() => result = scene.Conveyor.TryScheduleDelivery(0.25f));
        Assert.True(result);
        // The true result means bullets are waiting, not that one was sent: both are still stored.
        Assert.Equal(2, scene.Conveyor.StoredCount);
    }

    [Fact]
    public void Deliveries_run_in_scaled_time_and_stop_while_time_is_frozen()
    {
        using var scene = new ConveyorScene();
        scene.RegisterMany(1);
        scene.StepSeconds(0.1f);
        scene.Host.Engine.Clock.TimeScale = 0f;
        scene.StepSeconds(2f);
        Assert.Empty(scene.Arrivals);

        scene.Host.Engine.Clock.TimeScale = 1f;
        // The trip had used 0.1 s before the freeze, so 0.4 s remains and half a second covers it.
        scene.StepSeconds(0.5f);
        Assert.Single(scene.Arrivals);
    }
}
