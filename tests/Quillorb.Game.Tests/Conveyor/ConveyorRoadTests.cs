/*
 * Runs a bullet's whole way with the real builders: it drops from the board into the finish zone,
 * is handed to the conveyor and ends at the hero's ammo point. Nothing here calls RegisterBullet,
 * so the hand-over depends on ConnectConveyor, which needs both the board and the conveyor built.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Conveyor;

/// <summary>The conveyor in the battle layout with the real board and lane builders.</summary>
public class ConveyorRoadTests
{
    [Fact]
    public void A_marked_bullet_falling_into_the_finish_zone_rides_to_the_heros_ammo_point()
    {
        using var bare = new BareScene();
        var host = bare.Host;
        ConveyorController conveyor = null!;
        BulletController bullet = null!;
        Transform ammo = null!;
        var arrivals = 0;
        host.Run(() =>
        {
            var root = new GameObject("Battle").Transform;
            var board = BoardContent.Build(root);
            ammo = LaneContent.Build(root).HeroAmmoPoint;
            conveyor = ConveyorContent.Build(root);
            board.ConnectConveyor(conveyor);
            conveyor.AmmoDelivered += _ => arrivals++;

            bullet = board.BulletFactory.SpawnBullet(new Vector2(0f, -5.2f))!;
            bullet.HasProcessedMultiplier = true;
            bullet.Drop();
        });

        // Taken while the bullet exists, because both are read during a trip that ends with it out
        // of play.
        var renderer = bullet.GetComponent<SpriteRenderer>()!;
        var go = bullet.GameObject;
        Assert.True(host.StepUntil(() => conveyor.InFlightCount == 1, 120));
        Assert.True(host.StepUntil(() => renderer.SortingOrder == 100, 60));
        var lastDistance = float.MaxValue;
        host.StepUntil(() =>
        {
            // The distance is recorded before the arrival is tested, and only while the bullet is
            // in play, so it keeps the last position worth reading.
            if (BulletController.IsInPlay(go))
                lastDistance = Vector2.Distance(go.Transform.Position2D, ammo.Position2D);
            return arrivals == 1;
        }, 60);
        Assert.Equal(1, arrivals);
        Assert.True(lastDistance < 0.6f, $"ended {lastDistance} from the ammo point");
        host.Step();
        Assert.False(BulletController.IsInPlay(go));
    }
}
