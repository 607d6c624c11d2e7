/*
 * Drives pickup dragging with simulated mouse input in a headless scene and checks where the
 * pickup and its upgrade end up. Each test starts from PickupOnFirstPeg, which settles a pickup on
 * the first of three pegs and then starts a throw attempt. From there a test presses, moves and
 * lets go, steps enough frames for the landing, and reads the state of pegs and pickup back. World
 * points pass through ScreenOf because the mouse works in screen coordinates.
 */
using System.Numerics;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Pickups;

public sealed class DragTests
{
    // Two pegs far apart on one row, and a third further down.
    private static readonly (int, int)[] s_pegs = [(2, 2), (10, 2), (6, 8)];

    private static (PickupScene Scene, List<PegController> s_pegs, PegfallUpgradePickup Pickup) PickupOnFirstPeg()
    {
        var scene = new PickupScene(1, s_pegs);
        var pegs = scene.Pegs();
        // Left unregistered, the pickup is not on the manager's pending list. PlaceOn then steps
        // 0.7 s, longer than the 0.55 s a jump needs, so the pickup already has its peg when the
        // throw attempt starts.
        var pickup = scene.Spawn(0, new Vector3(-2f, 10.5f, 10f), register: false);
        scene.PlaceOn(pickup, pegs[0]);
        scene.Host.Run(() => scene.Hand.StartThrowAttempt(showBanner: false));
        scene.Host.StepSeconds(0.3f);
        return (scene, pegs, pickup);
    }

    private static Vector3 PositionOf(PickupScene scene, PegfallUpgradePickup pickup) => scene.Run(() => pickup.Transform.Position);

    [Fact]
    public void Dragging_a_pickup_onto_another_free_peg_moves_its_upgrade_there()
    {
        var (scene, pegs, pickup) = PickupOnFirstPeg();
        var from = PositionOf(scene, pickup);
        // Slightly off the peg's centre, so the exact landing position checked at the end has to
        // come from the snap and not from the pointer.
        var target = scene.Run(() => pegs[1].Transform.Position) + new Vector3(0.1f, 0.2f, 0f);

        scene.Host.MouseDown(scene.ScreenOf(from));
        scene.Host.Step();
        Assert.True(pickup.IsDragging);
        // Free pegs light up while the pickup is held; the one it left is free again.
        Assert.True(scene.Run(() => pegs[0].LightRoot!.GameObject.ActiveSelf));
        Assert.True(scene.Run(() => pegs[1].LightRoot!.GameObject.ActiveSelf));
        // A frame follows each move so the drag sees the whole path; at i = 15 the factor is 1 and
        // the pointer is right on the target.
        for (var i = 1; i <= 15; i++)
        {
            scene.Host.MoveMouse(scene.ScreenOf(Vector3.Lerp(from, target, i / 15f)));
            scene.Host.Step();
        }
        var held = PositionOf(scene, pickup);
        Assert.Equal(target.X, held.X, 1);
        // A held pickup rides 0.15 above the pointer, while its X follows the pointer directly.
        Assert.Equal(target.Y + 0.15f, held.Y, 1);
        scene.Host.MouseUp();
        scene.Host.Step();
        scene.Host.StepSeconds(0.3f);

        Assert.False(pickup.IsDragging);
        Assert.Same(pegs[1], pickup.CurrentPeg);
        Assert.Same(pickup.Data, pegs[1].AssignedUpgrade);
        // Moving must clear the old peg completely: both its upgrade and its link to the pickup.
        Assert.True(pegs[0].IsAvailableForUpgrade());
        Assert.Null(pegs[0].PickupInstance);
        var at = PositionOf(scene, pickup);
        var pegAt = scene.Run(() => pegs[1].Transform.Position);
        Assert.Equal(new Vector3(pegAt.X, pegAt.Y, pegAt.Z - PegfallUpgradePickup.PegZOffset), at);
        Assert.Equal(PegfallUpgradePickup.PegScale, scene.Run(() => pickup.Transform.LocalScale.X), 3);
        Assert.All(pegs, p => Assert.False(scene.Run(() => p.LightRoot!.GameObject.ActiveSelf)));
    }

    [Fact]
    public void Caught_again_while_it_drops_onto_a_peg_it_follows_the_finger_and_lands_where_let_go()
    {
        var (scene, pegs, pickup) = PickupOnFirstPeg();
        var from = PositionOf(scene, pickup);
        var second = scene.Run(() => pegs[1].Transform.Position);
        scene.Drag(from, second + new Vector3(0.6f, 0.6f, 0f));
        // Still on its way down onto the second peg.
        scene.Host.Step(2);
        // Drag steps one frame after letting go and two more have passed, about 0.05 s in all, so
        // the drop is caught in mid-flight.
        Assert.True(pickup.IsMovingToPeg);

        var caught = PositionOf(scene, pickup);
        var third = scene.Run(() => pegs[2].Transform.Position);
        scene.Drag(caught, third + new Vector3(0.1f, 0.1f, 0f));
        scene.Host.StepSeconds(0.5f);

        Assert.False(pickup.IsMovingToPeg);
        Assert.Same(pegs[2], pickup.CurrentPeg);
        // The interrupted drop must leave nothing behind on the second peg, or that peg would be
        // blocked without a pickup.
        Assert.True(pegs[1].IsAvailableForUpgrade());
    }

    [Fact]
    public void Let_go_over_empty_space_nearest_its_own_peg_it_returns_there()
    {
        var (scene, pegs, pickup) = PickupOnFirstPeg();
        var from = PositionOf(scene, pickup);
        // Lifting the pickup frees its own peg, which therefore counts as a drop target again and
        // is the nearest one here.
        scene.Drag(from, from + new Vector3(0.9f, -0.6f, 0f));
        scene.Host.StepSeconds(0.3f);

        Assert.Same(pegs[0], pickup.CurrentPeg);
        Assert.Same(pickup.Data, pegs[0].AssignedUpgrade);
        var at = PositionOf(scene, pickup);
        Assert.Equal(from.X, at.X, 3);
        Assert.Equal(from.Y, at.Y, 3);
    }

    [Fact]
    public void With_no_free_peg_anywhere_it_stays_where_it_was_let_go_without_a_peg()
    {
        var (scene, pegs, pickup) = PickupOnFirstPeg();
        scene.Host.Run(() =>
        {
            pegs[1].AssignUpgrade(new Quillorb.Gameplay.Pegfall.Upgrades.TwoXBulletsUpgradeData(), null);
            pegs[2].AssignUpgrade(new Quillorb.Gameplay.Pegfall.Upgrades.TwoXBulletsUpgradeData(), null);
        });
        var from = PositionOf(scene, pickup);
        // The drag frees its own peg, so that one is still there to come back to.
        scene.Drag(from, from + new Vector3(1f, 0f, 0f));
        scene.Host.StepSeconds(0.3f);
        Assert.Same(pegs[0], pickup.CurrentPeg);

        // Take its own peg too: now the drop finds nothing.
        scene.Host.Run(() => pegs[0].AssignUpgrade(new Quillorb.Gameplay.Pegfall.Upgrades.TwoXBulletsUpgradeData(), null));
        // This pickup has never had a peg, so lifting it frees none, unlike the drag above; all
        // three pegs stay taken.
        var lane = scene.Spawn(1, new Vector3(-1f, 10.5f, 10f), register: false);
        scene.Host.StepSeconds(0.1f);
        var start = PositionOf(scene, lane);
        var end = start + new Vector3(1.5f, -1f, 0f);
        scene.Drag(start, end);
        scene.Host.StepSeconds(0.3f);
        Assert.Null(lane.CurrentPeg);
        var at = PositionOf(scene, lane);
        Assert.Equal(end.X, at.X, 1);
        // Without a peg the 0.15 lift is kept after release: a start at Y 10.5 gives an end of 9.5
        // and a resting place near 9.65.
        Assert.Equal(end.Y + 0.15f, at.Y, 1);
        Assert.Equal(PegfallUpgradePickup.PegScale, scene.Run(() => lane.Transform.LocalScale.X), 3);
    }

    [Fact]
    public void A_tap_on_a_pickup_does_not_throw_while_a_tap_beside_it_does()
    {
        var (scene, _, pickup) = PickupOnFirstPeg();
        var attempts = 0;
        var spawned = 0;
        scene.Host.Run(() =>
        {
            // Subscribed after the helper has started its throw attempt, so the counters cover
            // only the taps below.
            scene.Hand.AttemptStarted += () => attempts++;
            scene.Hand.BulletSpawned += () => spawned++;
        });
        var at = PositionOf(scene, pickup);
        scene.Host.Tap(scene.ScreenOf(at));
        scene.Host.StepSeconds(1f);
        Assert.Empty(scene.Host.Exceptions);
        Assert.Equal(0, attempts);
        Assert.Equal(0, spawned);

        // 2.5 to the right and 1.5 below is clear of the pickup, so this tap reaches the hand: one
        // attempt, which spawns five bullets within the second.
        scene.Host.Tap(scene.ScreenOf(at + new Vector3(2.5f, -1.5f, 0f)));
        scene.Host.StepSeconds(1f);
        Assert.Equal(1, attempts);
        Assert.Equal(5, spawned);
    }

    [Fact]
    public void Once_the_throw_is_tapped_a_press_on_a_pickup_neither_lifts_nor_moves_it()
    {
        var (scene, pegs, pickup) = PickupOnFirstPeg();
        var from = PositionOf(scene, pickup);
        scene.Host.Tap(scene.ScreenOf(from + new Vector3(2.5f, -1.5f, 0f)));
        scene.Host.Step(2);
        Assert.False(InputHandler.CanDragUpgrades);

        // Drag has let go again by the time it returns, so the unchanged peg and the exactly equal
        // position are what show that nothing was lifted.
        scene.Drag(from, from + new Vector3(3f, 1f, 0f));
        Assert.False(pickup.IsDragging);
        Assert.Same(pegs[0], pickup.CurrentPeg);
        Assert.Equal(from, PositionOf(scene, pickup));
    }
}
