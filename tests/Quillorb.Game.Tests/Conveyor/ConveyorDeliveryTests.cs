/*
 * Follows bullets through the conveyor, from registration over the jump to the inlet and the jump
 * from the outlet to the ammo point, up to the AmmoDelivered event and their destruction.
 * ConveyorScene builds the belt, makes bullets and, unless told otherwise, collects deliveries in
 * Arrivals. A flight takes half a second, and waiting bullets leave one after another, so the step
 * times in these tests depend on that schedule. The static turning helpers are tested on their own
 * at the end.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Conveyor;

public class ConveyorDeliveryTests
{
    /// <summary>
    /// The last two columns are the radius and bounces expected on arrival. They equal the bullet's
    /// values only if the explosive or electric flag is set, and are 0 otherwise.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, false, 0, 0f, 0)]
    [InlineData(true, false, 0f, false, 0, 0f, 0)]
    [InlineData(false, true, 2.5f, false, 0, 2.5f, 0)]
    [InlineData(false, false, 2.5f, false, 4, 0f, 0)] // radius and bounces left over without their flags
    [InlineData(false, false, 0f, true, 3, 0f, 3)]
    [InlineData(true, true, 1.75f, true, 6, 1.75f, 6)]
    public void Arrival_raises_ammo_delivered_with_the_bullets_flags(
        bool penetrate, bool explosive, float radius, bool electric, int bounces, float expectedRadius, int expectedBounces)
    {
        using var scene = new ConveyorScene();
        var bullet = scene.MakeBullet();
        scene.Run(() =>
        {
            bullet.SetPenetrate(penetrate);
            bullet.SetExplosive(explosive);
            bullet.SetExplosiveRadius(radius);
            bullet.SetElectric(electric, bounces);
        });
        scene.Register(bullet);
        // Slightly more than the flight time of 0.5 s, so the single bullet has arrived.
        scene.StepSeconds(0.6f);

        var arrival = Assert.Single(scene.Arrivals);
        Assert.Equal(penetrate, arrival.IsPenetrate);
        Assert.Equal(explosive, arrival.IsExplosive);
        Assert.Equal(electric, arrival.IsElectric);
        Assert.Same(ConveyorScene.TestSprite, arrival.Sprite);
        Assert.Equal(expectedRadius, arrival.Radius);
        Assert.Equal(expectedBounces, arrival.Bounces);
    }

    [Fact]
    public void A_scheduled_bullet_rides_kinematic_without_collider_draws_above_the_conveyor_and_shrinks()
    {
        using var scene = new ConveyorScene();
        var bullet = scene.MakeBullet();
        var body = bullet.GetComponent<Rigidbody>()!;
        var collider = bullet.GetComponent<CircleCollider>()!;
        var renderer = bullet.GetComponent<SpriteRenderer>()!;
        scene.Run(() =>
        {
            // The body gets a type, gravity and velocity that differ from the expected ones, so
            // each assertion after registering proves a reset.
            body.BodyType = BodyType.Dynamic;
            body.GravityScale = 3f;
            body.Velocity = new Vector2(1f, -2f);
        });
        scene.Register(bullet);

        Assert.Equal(BodyType.Kinematic, body.BodyType);
        Assert.Equal(0f, body.GravityScale);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.False(collider.Enabled);
        // Registering leaves the drawing order alone; it changes only once the bullet appears at
        // the outlet.
        Assert.Equal(3, renderer.SortingOrder);

        // Past the inlet jump: placed at the outlet, drawn over the belt, shrinking on the way to the hero.
        scene.StepSeconds(0.26f);
        Assert.Equal(ConveyorController.ConveyorSortingOrder, renderer.SortingOrder);
        Assert.True(bullet.Transform.Position.Y > 10f);
        Assert.True(bullet.Transform.LocalScale.X < 1f);

        var go = bullet.GameObject;
        var scaleAtArrival = Vector3.Zero;
        // The scale is captured inside the event because the bullet is destroyed on delivery and
        // cannot be measured afterwards.
        scene.Run(() => scene.Conveyor.AmmoDelivered += _ => scaleAtArrival = go.Transform.LocalScale);
        scene.Host.StepUntil(() => scene.Arrivals.Count == 1);
        Assert.Equal(0.2571085f, scaleAtArrival.X, 4);
        Assert.Equal(0.2571085f, scaleAtArrival.Y, 4);
        Assert.Equal(0.2571085f, scaleAtArrival.Z, 4);
        Assert.False(go);
        Assert.Equal(0, scene.Conveyor.InFlightCount);
        Assert.False(scene.Conveyor.HasPending);
    }

    [Fact]
    public void The_jumps_head_for_the_inlet_then_from_the_outlet_for_the_ammo_point()
    {
        using var scene = new ConveyorScene();
        var bullet = scene.MakeBullet(new Vector2(0f, -5.5f));
        scene.Register(bullet);
        var go = bullet.GameObject;
        var maxYFirst = float.MinValue;
        var lastX = 0f;
        // The outlet is at y 10.5 and the first arc stays below -4, so reaching 9 means the bullet
        // has been moved there. Sampling before each step leaves lastX as the final x of the first
        // jump.
        while (go.Transform.Position.Y < 9f)
        {
            lastX = go.Transform.Position.X;
            maxYFirst = MathF.Max(maxYFirst, go.Transform.Position.Y);
            scene.Host.Step();
        }
        // One arc of height 1 over the line to the inlet at y -5.6.
        Assert.InRange(maxYFirst, -4.75f, -4.5f);
        Assert.Equal(5.2f, lastX, 2);

        // Second jump: from the outlet toward the ammo point, arcing 2 units high, turning as it goes.
        var xs = new List<float>();
        var maxY = float.MinValue;
        var rotation = 0f;
        while (scene.Arrivals.Count == 0)
        {
            // Values are read before the step because the step that delivers the bullet also
            // destroys it.
            xs.Add(go.Transform.Position.X);
            maxY = MathF.Max(maxY, go.Transform.Position.Y);
            rotation = go.Transform.Rotation;
            scene.Host.Step();
        }
        // Compares each x with the one after it; the small tolerance absorbs float rounding.
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second <= p.First + 1e-4f), "moves left all the way");
        Assert.True(xs[^1] < -4f);
        Assert.InRange(maxY, 12.4f, 13.1f);
        Assert.NotEqual(0f, rotation);
    }

    [Fact]
    public void Without_subscribers_or_a_bullet_controller_nothing_is_raised_but_the_bullet_is_destroyed()
    {
        using var scene = new ConveyorScene(subscribe: false);
        var bullet = scene.MakeBullet();
        var go = bullet.GameObject;
        GameObject plain = null!;
        scene.Run(() => plain = new GameObject("Pebble"));
        scene.Register(bullet);
        scene.Run(() => scene.Conveyor.RegisterBullet(plain));
        var raised = 0;
        scene.StepSeconds(0.2f);
        // The listener joins while the bullet is in flight, so delivery has to look up subscribers
        // on arrival and not at registration.
        scene.Run(() => scene.Conveyor.AmmoDelivered += _ => raised++);
        scene.StepSeconds(1.2f);

        Assert.False(go);
        Assert.False(plain);
        Assert.Equal(0, scene.Conveyor.InFlightCount);
        // Only the bullet raised (it arrived after the listener came); the controller-less object raised nothing.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Suction_plays_while_bullets_wait_and_stops_at_the_delivery_that_finds_the_store_empty()
    {
        using var scene = new ConveyorScene();
        var fx = scene.Conveyor._suckFX;
        // Without this check the Assert.All calls on the effects would pass even if there were
        // none.
        Assert.NotEmpty(fx);
        Assert.All(fx, f => Assert.False(f.IsPlaying));

        // Shortens the interval between later departures, but the second bullet still leaves at
        // 0.5 s.
        scene.Run(() => scene.Conveyor.TryScheduleDelivery(0.25f));
        scene.RegisterMany(4); // leave at 0, 0.5, 0.75 and 1.0
        Assert.All(fx, f => Assert.True(f.IsPlaying));

        scene.StepSeconds(0.6f); // first arrival with one bullet still stored
        Assert.Single(scene.Arrivals);
        Assert.All(fx, f => Assert.True(f.IsPlaying));

        // The arrival at 1.0 s finds the store empty: the suction stops with two bullets still on their way.
        scene.Host.StepUntil(() => scene.Arrivals.Count == 2);
        Assert.Equal(0, scene.Conveyor.StoredCount);
        // These are the bullets that left at 0.75 and 1.0 s. Suction depends on the store being
        // empty, not on flights being finished.
        Assert.Equal(2, scene.Conveyor.InFlightCount);
        Assert.All(fx, f => Assert.False(f.IsPlaying));
    }

    /// <summary>
    /// Results lie above -180 and up to 180 inclusive, so a half turn is +180 in either direction.
    /// From 350 to 10 the raw difference of -340 becomes 20, and from 0 to 190 it becomes -170.
    /// </summary>
    [Theory]
    [InlineData(0f, 190f, -170f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(45f, -46f, -91f)]
    public void Turning_takes_the_shortest_way_in_the_half_open_range(float from, float to, float expected) =>
        Assert.Equal(expected, ConveyorController.ShortestDelta(from, to), 3);

    [Fact]
    public void Turning_moves_a_fifth_toward_the_motion_and_ignores_tiny_steps()
    {
        using var scene = new ConveyorScene();
        scene.Run(() =>
        {
            var t = new GameObject("Mover").Transform;
            // Passed by ref as the point of the last turn. It stays put on tiny steps, so slow
            // movement can add up until it is large enough to turn.
            var last = Vector3.Zero;
            t.Position = new Vector3(0.005f, 0.005f, 0f); // within 0.01: no turn, remembered point kept
            ConveyorController.TurnTowardMotion(t, ref last);
            Assert.Equal(0f, t.Rotation);
            Assert.Equal(Vector3.Zero, last);

            t.Position = new Vector3(-1f, 0f, 0f); // moving left: target 180 - 90 = 90
            ConveyorController.TurnTowardMotion(t, ref last);
            // One fifth of the way from 0 to 90 degrees is 18, and the remembered point then moves
            // to the current position.
            Assert.Equal(18f, t.Rotation, 3);
            Assert.Equal(t.Position, last);
        });
    }
}
