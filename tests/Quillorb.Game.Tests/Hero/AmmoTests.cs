/*
 * Follows the hero's ammunition from arrival to the last shot: how deliveries become queued shots,
 * how the shoot loop waits, ends or is cancelled, and what it allocates. A delivery starts the
 * loop, which holds its shots while the lane has no zombie. Tests of the queue therefore add none,
 * and tests of shooting add one. AmmoDepleted marks the normal end of the loop and is counted in
 * the scene's Depleted list.
 */
using Quillorb.Engine.Rendering;
using Quillorb.Game.Tests.Conveyor;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hero;

[Collection(CountedAloneCollection.Name)]
public sealed class AmmoTests
{
    [Fact]
    public void Board_bullets_arriving_on_the_conveyor_queue_one_shot_each_in_arrival_order()
    {
        using var scene = new HeroScene();
        var kinds = new (bool Pen, bool Exp, bool Ele)[] { (true, false, false), (false, false, false), (false, true, false), (false, false, true) };
        var bullets = kinds.Select(_ => scene.Road.MakeBullet()).ToList();
        scene.Run(() =>
        {
            for (var i = 0; i < kinds.Length; i++)
            {
                bullets[i].SetPenetrate(kinds[i].Pen);
                bullets[i].SetExplosive(kinds[i].Exp);
                // The explosive bullet carries a radius of 2, yet the queued shot is expected to
                // have 0: the radius does not travel with the delivery.
                bullets[i].SetExplosiveRadius(kinds[i].Exp ? 2f : 0f);
                bullets[i].SetElectric(kinds[i].Ele, kinds[i].Ele ? 3 : 0);
                scene.Road.Conveyor.RegisterBullet(bullets[i].GameObject);
            }
        });

        scene.StepUntil(() => scene.Hero.CurrentAmmo == 4, describe: () => "not every bullet reached the hero");

        // No zombie in the lane: the shots wait in the queue.
        var queued = scene.Hero.QueuedAmmo.Select(a => (a.IsPenetrate, a.IsExplosive, a.IsElectric, a.ElectricBounces)).ToArray();
        Assert.Equal(new[] { (true, false, false, 0), (false, false, false, 0), (false, true, false, 0), (false, false, true, 3) }, queued);
        Assert.All(scene.Hero.QueuedAmmo, a => Assert.Equal(0f, a.ExplosiveRadius));
        Assert.True(scene.Hero.IsShooting);
        Assert.Empty(scene.Shots);
    }

    /// <summary>
    /// When several upgrades are set, penetrate wins over the others and explosive wins over
    /// electric. Penetrating and electric shots keep the sprite, and only an electric shot keeps
    /// the 3 bounces that every row delivers.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "penetrate", true, 0)]
    [InlineData(true, false, true, "penetrate", true, 0)]
    [InlineData(false, false, true, "electric", true, 3)]
    [InlineData(false, true, true, "explosive", false, 0)]
    [InlineData(false, true, false, "explosive", false, 0)]
    [InlineData(false, false, false, "plain", false, 0)]
    public void A_delivery_becomes_one_shot_with_one_upgrade_at_most(bool pen, bool exp, bool ele, string kind, bool keepsSprite, int bounces)
    {
        using var scene = new HeroScene();
        scene.Deliver(pen, exp, ele, bounces: 3);

        var shot = Assert.Single(scene.Hero.QueuedAmmo);
        var actual = shot.IsPenetrate ? "penetrate" : shot.IsExplosive ? "explosive" : shot.IsElectric ? "electric" : "plain";
        Assert.Equal(kind, actual);
        Assert.Equal(1, (shot.IsPenetrate ? 1 : 0) + (shot.IsExplosive ? 1 : 0) + (shot.IsElectric ? 1 : 0) + (kind == "plain" ? 1 : 0));
        Assert.Equal(keepsSprite ? ConveyorScene.TestSprite : null, shot.Sprite);
        Assert.Equal(bounces, shot.ElectricBounces);
        Assert.Equal(0f, shot.ExplosiveRadius);
    }

    [Fact]
    public void ResetAmmo_empties_the_queue_and_the_running_loop_winds_down_to_AmmoDepleted()
    {
        using var scene = new HeroScene();
        scene.Deliver(count: 3);
        scene.StepSeconds(0.1f);
        Assert.Equal(3, scene.Hero.CurrentAmmo);

        // The queue is empty and the hero idle at once, but the loop notices only when it next
        // runs, so AmmoDepleted is checked after a further 0.05 s.
        scene.Run(scene.Hero.ResetAmmo);

        Assert.Equal(0, scene.Hero.CurrentAmmo);
        Assert.Empty(scene.Hero.QueuedAmmo);
        Assert.True(scene.Hero.IsIdle);
        scene.StepSeconds(0.05f);
        Assert.Single(scene.Depleted);
        Assert.Empty(scene.Shots);
    }

    // The hero's first delivery of a level filled as its start fills it, with a zombie to shoot; the bytes of
    // the delivery, which starts his shoot loop.
    private static long FirstDelivery()
    {
        using var scene = new HeroScene();
        scene.Run(() => LevelPools.FillFor(null, scene.Hero, null));
        scene.AddZombie(0f, hp: 100f);
        scene.Shots.Capacity = 4; // the scene's own record of the shot
        // Starts at -1 so that a measurement that never ran cannot pass for zero bytes.
        long bytes = -1;
        scene.Run(() => bytes = Allocated.By(() => scene.Hero.OnAmmoDelivered(AmmoLoad.Plain)));
        Assert.True(scene.Hero.IsShooting);
        // Plays the round to its end, so the measured loop has really fired its one shot.
        scene.StepUntil(() => scene.Depleted.Count > 0, describe: () => "the ammunition was never depleted");
        Assert.Single(scene.Shots);
        return bytes;
    }

    [Fact]
    public void The_first_round_of_shooting_starts_allocating_nothing_even_on_a_frame_thread_that_never_ran_one()
    {
        // The first play absorbs one-time costs; only the second, on a thread with nothing kept,
        // is measured against zero.
        Assert.Equal(0, FreshThread.PlaySettled(FirstDelivery));
    }

    [Fact]
    public void The_heros_token_is_made_with_him_and_still_ends_a_waiting_shoot_loop_with_him()
    {
        using var scene = new HeroScene();
        long bytes = -1;
        // Reading the token costs nothing only if it already exists, which shows it was made
        // before this first read by the test.
        scene.Run(() => bytes = Allocated.By(() => _ = scene.Hero.DestroyCancellationToken));
        Assert.Equal(0, bytes);

        // No zombie in the lane: the loop polls frame after frame until the hero is gone.
        scene.Deliver();
        scene.StepUntil(() => scene.Hero.CurrentAmmo == 1 && scene.Hero.IsShooting);
        // Taken before the destruction, so it can still be queried when the hero is gone.
        var token = scene.Hero.DestroyCancellationToken;
        scene.Run(() => Quillorb.Engine.Objects.GameObject.Destroy(scene.Hero.GameObject));
        scene.StepSeconds(0.1f);
        Assert.True(token.IsCancellationRequested);
        Assert.Empty(scene.Road.Host.Exceptions);
        // Cancellation is not depletion: the loop stops without raising the event.
        Assert.Empty(scene.Depleted);
    }

    [Fact]
    public void The_loop_ends_with_AmmoDepleted_once_every_shot_has_landed()
    {
        using var scene = new HeroScene();
        var zombie = scene.AddZombie(0f, hp: 100f);
        scene.Deliver(count: 2);

        scene.StepUntil(() => scene.Depleted.Count > 0, describe: () => "the ammunition was never depleted");

        Assert.Equal(2, scene.Shots.Count);
        // Each shot does 1 damage, so two leave the zombie with 100 hp alive and the second shot
        // still has a target.
        Assert.Equal(2f, zombie.TotalDamage);
        Assert.True(scene.Hero.IsIdle);
        Assert.Equal(0, scene.Hero.BulletsInFlight);
        Assert.Empty(scene.Bullets());
        Assert.Single(scene.Depleted);
    }
}
