/*
 * Puts dynamic circles on a layer whose light collision is switched on and checks how they part,
 * which events they raise and what the solver and queries see of them. Scenes are built and
 * changed inside host.Run, the host is stepped between those calls, and transforms, velocities and
 * event logs are read afterwards. The light flag is set for layer 3 against itself, so only
 * circles created on that layer come under it; the post and the box walls are made without it.
 * DropCrowdIntoABox and Overlap serve the crowd test, which compares two complete runs.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Engine.Tests.Physics;

/// <summary>Dynamic circles on light layers meet through the engine's own pass: they part and bounce, quietly.</summary>
public class LightCollisionTests
{
    private const int Layer = 3;

    /// <summary>
    /// Sum of the radii less the distance between centres, held at zero so that a gap does not come
    /// out negative. Two circles of radius 0.2 with centres 0.3 apart overlap by 0.1.
    /// </summary>
    private static float Overlap(CircleCollider a, CircleCollider b)
    {
        var d = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        return MathF.Max(0f, a.WorldRadius + b.WorldRadius - d);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_circles_meeting_head_on_bounce_apart_and_only_the_solvers_pair_raises_events(bool light)
    {
        var host = new HeadlessHost();
        CircleCollider left = null!, right = null!;
        PhysicsEventLog leftLog = null!;
        host.Run(() =>
        {
            host.Engine.Physics.SetLayerLightCollision(Layer, Layer, light);
            var a = PhysicsScene.Circle("left", new Vector2(-1f, 0f), 0.2f, layer: Layer);
            var b = PhysicsScene.Circle("right", new Vector2(1f, 0f), 0.2f, layer: Layer);
            foreach (var c in new[] { a, b })
                c.Collider.Material = new PhysicsMaterial(0.5f, 0f);
            // The gap of 1.6 closes at 8 units a second, so they meet after about 0.2 s. With
            // bounciness 0.5 and equal circles each should leave at about 2, the middle of the
            // ranges checked below.
            a.Body!.Velocity = new Vector2(4f, 0f);
            b.Body!.Velocity = new Vector2(-4f, 0f);
            (left, right, leftLog) = (a.Collider, b.Collider, a.Log);
        });
        Assert.Equal(light, host.Engine.Physics.GetLayerLightCollision(Layer, Layer));

        // Taken after every step because the circles overlap only around the impact; their final
        // places would not show how deep they sank.
        var deepest = 0f;
        for (var f = 0; f < 60; f++)
        {
            host.Step();
            deepest = MathF.Max(deepest, Overlap(left, right));
        }

        host.Run(() =>
        {
            var vl = left.GetComponent<Rigidbody>()!.Velocity;
            var vr = right.GetComponent<Rigidbody>()!.Velocity;
            // Bounced with about the pair's bounciness, and apart again.
            Assert.InRange(vl.X, -2.6f, -1.4f);
            Assert.InRange(vr.X, 1.4f, 2.6f);
            Assert.True(right.Transform.Position.X - left.Transform.Position.X > 0.4f);
        });
        // The radii sum to 0.4, so the limit is 0.2, one whole radius.
        Assert.True(deepest < 0.4f * 0.5f, $"the circles sank {deepest} into each other");
        // A light pair bounces without a collision-enter, while the same pair left to the solver
        // reports exactly one.
        Assert.Equal(light ? 0 : 1, leftLog.Count("collision-enter"));
    }

    [Fact]
    public void A_pair_with_a_kinematic_body_stays_with_the_solver_until_it_becomes_dynamic()
    {
        var host = new HeadlessHost();
        CircleCollider held = null!, ball = null!;
        PhysicsEventLog ballLog = null!;
        host.Run(() =>
        {
            host.Engine.Physics.SetLayerLightCollision(Layer, Layer, true);
            var h = PhysicsScene.Circle("held", new Vector2(-1f, 0f), 0.2f, BodyType.Kinematic, layer: Layer);
            var b = PhysicsScene.Circle("ball", Vector2.Zero, 0.2f, layer: Layer);
            // Its edge starts 0.6 from the ball's, so at 2 units a second it touches after 0.3 s,
            // within the half second stepped.
            h.Body!.Velocity = new Vector2(2f, 0f);
            (held, ball, ballLog) = (h.Collider, b.Collider, b.Log);
        });

        host.StepSeconds(0.5f);
        // The layer is light, yet the enter arrives: one kinematic body is enough to keep the pair
        // with the solver.
        Assert.Equal(["collision-enter:held"], ballLog.Events);
        host.Run(() => Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.X > 1f, "the kinematic body did not push"));

        // Let go: two dynamic circles now, the light pass's; the solver's contact ends and nothing new fires.
        host.Run(() =>
        {
            // Centres 0.39 apart against radii of 0.4 keep the pair touching through the switch,
            // so the move itself does not part them.
            held.Transform.Position = ball.Transform.Position - new Vector3(0.39f, 0f, 0f);
            var rb = held.GetComponent<Rigidbody>()!;
            rb.BodyType = BodyType.Dynamic;
            rb.Velocity = new Vector2(3f, 0f);
        });
        host.StepSeconds(0.5f);
        Assert.Equal(["collision-enter:held", "collision-exit:held"], ballLog.Events);
        Assert.True(Overlap(held, ball) < 0.05f);
    }

    [Fact]
    public void Light_circles_hold_no_solver_contact_with_each_other_yet_queries_and_walls_still_find_them()
    {
        var host = new HeadlessHost();
        CircleCollider a = null!, b = null!;
        PhysicsEventLog log = null!;
        host.Run(() =>
        {
            host.Engine.Physics.SetLayerLightCollision(Layer, Layer, true);
            // The two start 0.2 apart with radii summing to 0.4, so a solver that took the pair
            // would hold a contact after a single step.
            var first = PhysicsScene.Circle("a", new Vector2(-0.1f, 0f), 0.2f, layer: Layer);
            var second = PhysicsScene.Circle("b", new Vector2(0.1f, 0f), 0.2f, layer: Layer);
            PhysicsScene.Circle("post", new Vector2(-1f, 0f), 0.2f, type: null);
            first.Body!.Velocity = new Vector2(-3f, 0f);
            (a, b, log) = (first.Collider, second.Collider, first.Log);
        });
        host.Step();

        var solver = host.Engine.Physics.Solver;
        // The contact list is a ring whose head is a marker, not a contact: the walk starts at
        // Next and ends on meeting the head again. Either collider may be fixture A, so both
        // orders are tested.
        for (var c = solver.ContactList.Next; c != solver.ContactList; c = c.Next)
            Assert.False(c.FixtureA.Tag == a && c.FixtureB.Tag == b || c.FixtureA.Tag == b && c.FixtureB.Tag == a, "the solver paired two light circles");
        host.Run(() =>
        {
            var p = a.Transform.Position;
            Assert.Same(a, host.Engine.Physics.OverlapPoint(new Vector2(p.X, p.Y)));
        });
        host.StepSeconds(0.5f);
        Assert.Equal(1, log.Count("collision-enter:post"));
    }

    /// <summary>
    /// Each row leaves one reason to pass: layers that do not collide, or colliding layers with
    /// this one pair ignored.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Ignored_pairs_and_layers_that_do_not_collide_pass_through_each_other(bool layersCollide, bool ignored)
    {
        var host = new HeadlessHost();
        CircleCollider left = null!, right = null!;
        host.Run(() =>
        {
            var physics = host.Engine.Physics;
            physics.SetLayerLightCollision(Layer, Layer, true);
            physics.SetLayerCollision(Layer, Layer, layersCollide);
            var a = PhysicsScene.Circle("left", new Vector2(-1f, 0f), 0.2f, layer: Layer);
            var b = PhysicsScene.Circle("right", new Vector2(1f, 0f), 0.2f, layer: Layer);
            a.Body!.Velocity = new Vector2(4f, 0f);
            b.Body!.Velocity = new Vector2(-4f, 0f);
            if (ignored)
                physics.IgnoreCollision(a.Collider, b.Collider);
            (left, right) = (a.Collider, b.Collider);
        });
        // Half a second at 4 units a second takes each circle from 1 to the far side at 1; a
        // bounce would have left both on their own sides.
        host.StepSeconds(0.5f);
        Assert.True(left.Transform.Position.X > 0.5f && right.Transform.Position.X < -0.5f);
    }

    /// <summary>Drops a crowd into a static box; returns every circle's final position and the deepest overlap of any pair at the end.</summary>
    private static (Vector3[] Positions, float Deepest, int Outside) DropCrowdIntoABox(int count)
    {
        // The seed is fixed because the caller compares two runs exactly.
        var host = new HeadlessHost(seed: 7);
        var circles = new List<CircleCollider>();
        host.Run(() =>
        {
            host.Engine.Physics.SetLayerLightCollision(Layer, Layer, true);
            // Half of each 0.4 thickness puts the inner faces at x -2 and 2 and y -2, the limits
            // used to count centres outside.
            Wall("floor", new Vector2(0f, -2.2f), new Vector2(4.4f, 0.4f));
            Wall("left wall", new Vector2(-2.2f, 0f), new Vector2(0.4f, 4.4f));
            Wall("right wall", new Vector2(2.2f, 0f), new Vector2(0.4f, 4.4f));
            for (var i = 0; i < count; i++)
            {
                // Rows of nine, odd rows shifted by 0.05. Circle 10 is column 1 of row 1, at
                // (-1.15, -1.15). Neighbours start at least 0.35 apart, more than the 0.3
                // diameter, so the crowd begins without overlap.
                var position = new Vector2(-1.6f + 0.4f * (i % 9) + 0.05f * (i / 9 % 2), -1.5f + 0.35f * (i / 9));
                var c = PhysicsScene.Circle("c" + i, position, 0.15f, layer: Layer, gravityScale: 1f);
                c.Collider.Material = new PhysicsMaterial(0.45f, 0.05f);
                c.Body!.Velocity = new Vector2(i % 2 == 0 ? 3f : -3f, -2f);
                circles.Add(c.Collider);
            }
        });
        host.StepSeconds(3f);

        var deepest = 0f;
        for (var i = 0; i < circles.Count; i++)
        {
            for (var j = i + 1; j < circles.Count; j++)
                deepest = MathF.Max(deepest, Overlap(circles[i], circles[j]));
        }
        var positions = circles.Select(c => c.Transform.Position).ToArray();
        var outside = positions.Count(p => MathF.Abs(p.X) > 2f || p.Y < -2f);
        return (positions, deepest, outside);
    }

    /// <summary>
    /// No Rigidbody is added, so the box stays static.
    /// </summary>
    private static void Wall(string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<BoxCollider>().Size = size;
    }

    [Fact]
    public void A_crowd_dropped_into_a_box_settles_in_it_without_sinking_into_itself_and_the_same_way_each_time()
    {
        var first = DropCrowdIntoABox(45);
        var second = DropCrowdIntoABox(45);

        Assert.Equal(0, first.Outside);
        // A heap under gravity keeps a little overlap; under a sixth of a radius (0.15) is well under a look.
        Assert.True(first.Deepest < 0.025f, $"two circles overlap by {first.Deepest}");
        // Compares the positions exactly, without a tolerance, so any dependence on unordered or
        // random data fails here.
        Assert.Equal(first.Positions, second.Positions);
    }
}
