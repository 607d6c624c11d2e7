/*
 * Checks how the manager drops pickups into the lane, sends them onto free pegs at a wave's end
 * and clears them after a won level. Most tests spawn registered pickups, start
 * TriggerAllPickupsAsync inside the host and step frames until the returned ValueTask completes.
 * Two clocks matter: a landing takes 0.55 s of unscaled time, while the 0.2 s gap between two
 * jumps runs on scaled time. The last test instead compares the bytes allocated by two sends.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Render;

namespace Quillorb.Game.Tests.Pickups;

/// <summary>
/// xUnit runs the tests of one collection one after another, which suits the exact byte comparison
/// in the last test.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public sealed class JumpTests
{
    private static readonly (int, int)[] s_fivePegs = [(1, 2), (3, 2), (5, 2), (7, 2), (9, 2)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_drop_bounces_along_the_lane_to_between_1_9_and_3_1_left_of_the_body(int seed)
    {
        // The scene has no pegs, so the drops can only come to rest in the lane; the seed varies
        // the random draws.
        using var scene = new PickupScene(seed);
        var death = new Vector3(4f, 10.6f, 10.4f);
        var drops = new List<PegfallUpgradePickup>();
        for (var i = 0; i < 8; i++)
        {
            scene.Host.Run(() =>
            {
                // Resetting before each drop keeps every kind available, so DropAt has a template
                // to draw and its result is not null.
                scene.Manager.ResetDropLimits();
                drops.Add(scene.Manager.DropAt(death)!);
            });
            // Only three frames pass between drops, so the bounces overlap and must not disturb
            // one another.
            scene.Host.Step(3);
        }
        scene.Host.StepSeconds(0.5f);

        // The pending list keeps the order of the drops, which is also the order in which pickups
        // are later sent to pegs.
        Assert.Equal(drops, scene.Manager.Pending);
        foreach (var p in drops)
        {
            var at = scene.Run(() => p.Transform.Position);
            // With the body at X 4, a pickup has to rest between X 0.9 and 2.1; the bounce must
            // end at the body's own Y and Z.
            Assert.InRange(death.X - at.X, 1.9f, 3.1f);
            Assert.Equal(death.Y, at.Y, 3);
            Assert.Equal(death.Z, at.Z, 3);
            Assert.Equal(PegfallUpgradePickup.UpgradeTag, p.GameObject.Tag);
        }
    }

    [Fact]
    public void Between_waves_every_pickup_lands_on_its_own_free_peg_which_takes_the_upgrade_after_0_55_s()
    {
        using var scene = new PickupScene(4, s_fivePegs);
        var pegs = scene.Pegs();
        // One peg already holds an upgrade: it is not free.
        scene.Host.Run(() => pegs[2].AssignUpgrade(new Quillorb.Gameplay.Pegfall.Upgrades.PenetrateBulletUpgradeData(), null));
        var pickups = Enumerable.Range(0, 3).Select(i => scene.Spawn(i, new Vector3(-1f - i, 10.5f, 10f))).ToList();
        ValueTask sequence = default;
        var start = scene.Now;
        // The task is kept and not awaited, because it can only advance while the test itself
        // steps the host.
        scene.Host.Run(() => sequence = scene.Manager.TriggerAllPickupsAsync());

        scene.Host.StepSeconds(0.5f);
        // The first jumped at once, the second 0.2 s later: neither has reached its 0.55 s yet.
        Assert.All(pegs.Where(p => p != pegs[2]), p => Assert.True(p.IsAvailableForUpgrade()));
        scene.Host.StepUntil(() => sequence.IsCompleted);
        // Jumps start at 0, 0.2 and 0.4 s, so the last peg is taken at about 0.95 s and the
        // sequence ends at 1.0 s. The lower bound allows for rounding, the upper one for two
        // frames of 1/60 s.
        Assert.InRange(scene.Now - start, 1.0 - 1e-6, 1.0 + 2.0 / 60);
        Assert.Empty(scene.Manager.Pending);

        var landed = pickups.Select(p => p.CurrentPeg).ToList();
        Assert.All(landed, Assert.NotNull);
        // Three different pegs prove that a peg is spoken for from the moment of the jump, since
        // the second pickup leaves at 0.2 s, before the first has landed.
        Assert.Equal(3, landed.Distinct().Count());
        Assert.DoesNotContain(pegs[2], landed);
        foreach (var p in pickups)
        {
            var peg = p.CurrentPeg!;
            Assert.Same(p.Data, peg.AssignedUpgrade);
            Assert.Same(p, peg.PickupInstance);
            var (at, pegAt, scale) = scene.Run(() => (p.Transform.Position, peg.Transform.Position, p.Transform.LocalScale));
            Assert.Equal(pegAt.X, at.X, 3);
            Assert.Equal(pegAt.Y, at.Y, 3);
            Assert.Equal(pegAt.Z - PegfallUpgradePickup.PegZOffset, at.Z, 3);
            Assert.Equal(PegfallUpgradePickup.PegScale, scale.X, 3);
            // On a peg the pickup no longer takes part in the lane's sorting by Y, so both sorting
            // components must be off.
            Assert.False(scene.Run(() => p.GetComponent<SortingGroupByY>()!.IsActiveAndEnabled));
            Assert.False(scene.Run(() => p.GetComponent<SortingGroup>()!.IsActiveAndEnabled));
            // The shadow belongs to the lane: it has shrunk to nothing and is detached from the
            // pickup.
            Assert.Equal(0f, scene.Run(() => p.Shadow!.LocalScale.X), 3);
            Assert.Null(scene.Run(() => p.Shadow!.Parent));
        }
    }

    [Fact]
    public void The_peg_takes_the_upgrade_0_55_s_of_unscaled_time_after_the_jump_even_at_time_scale_0()
    {
        using var scene = new PickupScene(1, s_fivePegs);
        var pickups = Enumerable.Range(0, 2).Select(i => scene.Spawn(i, new Vector3(-2f, 10.5f, 10f))).ToList();
        scene.Host.Run(() =>
        {
            // Time is stopped before the send, so the first jump has to run on unscaled time from
            // its very start.
            GameTime.TimeScale = 0f;
            scene.Manager.TriggerAllPickupsAsync().Forget();
        });
        var jumped = scene.Now;
        scene.Host.StepSeconds(0.5f);
        Assert.Null(pickups[0].CurrentPeg);
        // This brings the total to 0.6 s, just past the 0.55 s landing; the check before it was
        // made at 0.5 s.
        scene.Host.StepSeconds(0.1f);

        var peg = pickups[0].CurrentPeg;
        Assert.NotNull(peg);
        Assert.Same(pickups[0].Data, peg!.AssignedUpgrade);
        // Scaled time stands still: the second pickup waits for the first 200 ms to pass.
        scene.Host.StepSeconds(1f);
        Assert.False(pickups[1].Used);
        scene.Host.Run(() => GameTime.TimeScale = 1f);
        // Once time runs again the second pickup needs at most 0.2 s of waiting and 0.55 s of
        // jump, 0.75 s together, which 1.2 s covers.
        scene.Host.StepSeconds(1.2f);
        Assert.NotNull(pickups[1].CurrentPeg);
        Assert.NotSame(peg, pickups[1].CurrentPeg);
    }

    [Fact]
    public void The_next_wave_end_sends_only_its_own_pickups_onto_the_pegs_free_now()
    {
        using var scene = new PickupScene(3, (1, 2), (5, 2));
        var first = scene.Spawn(0, new Vector3(-2f, 10.5f, 10f));
        ValueTask sequence = default;
        scene.Host.Run(() => sequence = scene.Manager.TriggerAllPickupsAsync());
        scene.Host.StepUntil(() => sequence.IsCompleted);
        var taken = first.CurrentPeg;
        Assert.NotNull(taken);

        // One peg is left for two new pickups: the first takes it, the second stays in the lane.
        var next = Enumerable.Range(1, 2).Select(i => scene.Spawn(i, new Vector3(-2f - i, 10.5f, 10f))).ToList();
        var start = scene.Now;
        scene.Host.Run(() => sequence = scene.Manager.TriggerAllPickupsAsync());
        scene.Host.StepUntil(() => sequence.IsCompleted);
        // Only one pickup can jump, so the sequence takes 0.6 s. Each further jump adds 0.2 s,
        // which gives the 1.0 s for three jumps above.
        Assert.InRange(scene.Now - start, 0.6 - 1e-6, 0.6 + 2.0 / 60);
        // The first pickup left the pending list with its own wave, so a later send must not move
        // it.
        Assert.Same(taken, first.CurrentPeg);
        Assert.NotNull(next[0].CurrentPeg);
        Assert.NotSame(taken, next[0].CurrentPeg);
        Assert.False(next[1].Used);
        // The pickup without a peg leaves the list as well, so the next wave's end will not pick
        // it up again.
        Assert.Empty(scene.Manager.Pending);
    }

    [Fact]
    public void Pickups_beyond_the_free_pegs_stay_in_the_lane_and_leave_the_pending_list()
    {
        using var scene = new PickupScene(2, (1, 2), (5, 2));
        var pickups = Enumerable.Range(0, 4).Select(i => scene.Spawn(i, new Vector3(-2f - i, 10.5f, 10f))).ToList();
        ValueTask sequence = default;
        scene.Host.Run(() => sequence = scene.Manager.TriggerAllPickupsAsync());
        scene.Host.StepUntil(() => sequence.IsCompleted);

        Assert.Empty(scene.Manager.Pending);
        Assert.Equal(2, pickups.Count(p => p.CurrentPeg is not null));
        // Pegs go out in pending order: of four pickups the first two get the two pegs, and the
        // rest keep their lane height of 10.5.
        Assert.All(pickups.Skip(2), p =>
        {
            Assert.False(p.Used);
            Assert.Equal(10.5f, scene.Run(() => p.Transform.Position.Y), 3);
        });
    }

    [Fact]
    public void Nothing_pending_returns_at_once_and_a_second_jump_of_one_pickup_does_nothing()
    {
        using var scene = new PickupScene(1, s_fivePegs);
        ValueTask sequence = default;
        scene.Host.Run(() => sequence = scene.Manager.TriggerAllPickupsAsync());
        // No frame has been stepped yet, so the task must have completed within the call itself.
        Assert.True(sequence.IsCompleted);

        var pegs = scene.Pegs();
        var pickup = scene.Spawn(0, new Vector3(-2f, 10.5f, 10f), register: false);
        scene.Host.Run(() =>
        {
            // Both calls fall in the same frame; the first one decides the target, and the far peg
            // must stay free.
            pickup.JumpTo(pegs[0].Transform);
            pickup.JumpTo(pegs[4].Transform);
        });
        scene.Host.StepSeconds(0.7f);
        Assert.Same(pegs[0], pickup.CurrentPeg);
        Assert.True(pegs[4].IsAvailableForUpgrade());
    }

    [Fact]
    public void A_won_level_clears_every_peg_and_waiting_pickup_and_resets_the_drop_limits()
    {
        using var scene = new PickupScene(1, s_fivePegs);
        var pegs = scene.Pegs();
        var onPeg = scene.Spawn(0, new Vector3(-2f, 10.5f, 10f), register: false);
        scene.PlaceOn(onPeg, pegs[1]);
        var waiting = scene.Spawn(1, new Vector3(-3f, 10.5f, 10f));
        scene.Host.Run(() =>
        {
            // One draw raises a drop count above zero, so the reset has something to undo.
            scene.Manager.RandomUpgradePrefab();
            scene.Manager.ClearAllUpgradesAndPickups();
        });
        scene.Host.Step();

        // The pegs themselves are gone, not just their upgrades.
        Assert.Empty(scene.Pegs());
        Assert.False(EngineObject.Exists(onPeg));
        Assert.False(EngineObject.Exists(waiting));
        Assert.Empty(scene.Manager.Pending);
        Assert.All(scene.Manager.AvailablePrefabs, t => Assert.Equal(0, scene.Manager.DropCount(t.Prefab!.Data!.GetType())));
    }

    // Pickups sent at a level's first wave end and at a later one: with the room kept as the level's pools are
    // filled, the first send allocates no more than the later one (only the jumps' own tweens).
    [Fact]
    public void With_the_level_pools_filled_the_first_wave_ends_send_grows_no_list()
    {
        // Sends two new pickups and returns the bytes allocated by the call alone. Spawning
        // happens before the first reading, and the second pickup's jump, 0.2 s later, falls after
        // the last one.
        long Send(PickupScene scene, float x)
        {
            var pickups = Enumerable.Range(0, 2).Select(i => scene.Spawn(i, new Vector3(x - i, 10.5f, 10f))).ToList();
            ValueTask sequence = default;
            var bytes = scene.Run(() =>
            {
                // The counter is per thread, so both readings must be taken in the same host
                // callback as the send.
                var before = GC.GetAllocatedBytesForCurrentThread();
                sequence = scene.Manager.TriggerAllPickupsAsync();
                return GC.GetAllocatedBytesForCurrentThread() - before;
            });
            // Two jumps take about 0.8 s, so 1.5 s lets the sequence finish and hand its state
            // back before the next send.
            scene.Host.StepSeconds(1.5f);
            Assert.True(sequence.IsCompletedSuccessfully);
            Assert.All(pickups, p => Assert.NotNull(p.CurrentPeg));
            return bytes;
        }

        // One send first, so the sequence's pooled state is at hand for the sends measured.
        using (var warm = new PickupScene(1, s_fivePegs))
            Send(warm, -2f);

        // With twelve pegs the first send finds twelve free and the later one ten, so the first
        // has the larger set to handle.
        var pegs = Enumerable.Range(0, 12).Select(i => (i, 2)).ToArray();
        using var scene = new PickupScene(1, pegs);
        scene.Run(() => LevelPools.FillFor(null, null, null));
        // The tween and wait lists grown once, as any play grows them before a wave ends.
        scene.Run(() =>
        {
            // Sixteen tweens and waits of 10 ms each are alive together, and the three frames
            // after the loop (0.05 s) let them run out before anything is measured.
            for (var i = 0; i < 16; i++)
            {
                Quillorb.Engine.Tweening.Tween.DelayedCall(0.01f, static () => { });
                Wait.Milliseconds(10).Forget();
            }
        });
        scene.Host.Step(3);
        var first = Send(scene, -2f);
        var later = Send(scene, -3f);
        Assert.Equal(later, first);
        Assert.Empty(scene.Host.Exceptions);
    }
}
