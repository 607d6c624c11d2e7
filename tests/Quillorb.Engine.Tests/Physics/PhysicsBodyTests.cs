/*
 * Checks how rigid body and collider settings, and changes made by code, turn into motion,
 * bounces, events and query results. Each test builds a scene inside host.Run, steps a headless
 * host and then reads transforms, bodies or OverlapPoint. Colliders given no Rigidbody act as
 * static obstacles. Queries can be asked inside the same Run that moved something, while motion
 * and events need steps in between. The expected numbers rest on a step of 1/60 second.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Engine.Tests.Physics;

public class PhysicsBodyTests
{
    [Fact]
    public void Gravity_scale_three_falls_three_times_as_far()
    {
        var host = new HeadlessHost();
        GameObject one = null!, three = null!;
        host.Run(() =>
        {
            one = PhysicsScene.Circle("one", new Vector2(0f, 100f), 0.1f, gravityScale: 1f).Go;
            three = PhysicsScene.Circle("three", new Vector2(10f, 100f), 0.1f, gravityScale: 3f).Go;
        });
        host.StepSeconds(1f);
        // Both start at height 100 and ten units apart, so the drop is 100 less the height and
        // they cannot touch each other.
        var d1 = 100f - one.Transform.Position.Y;
        var d3 = 100f - three.Transform.Position.Y;
        Assert.InRange(d1, 4.5f, 5.2f); // ½ g t² ≈ 4.9
        // Both bodies carry the same stepping error, so the ratio can be held to one percent
        // although each distance only roughly matches the formula.
        Assert.InRange(d3 / d1, 2.97f, 3.03f);
    }

    [Fact]
    public void Gravity_scale_zero_and_kinematic_bodies_do_not_fall()
    {
        var host = new HeadlessHost();
        GameObject floating = null!, kinematic = null!;
        host.Run(() =>
        {
            floating = PhysicsScene.Circle("floating", new Vector2(0f, 5f), gravityScale: 0f).Go;
            // Given a gravity scale of 1 on purpose, so that it is the kinematic type and not the
            // scale that holds it up.
            kinematic = PhysicsScene.Circle("kinematic", new Vector2(5f, 5f), type: BodyType.Kinematic, gravityScale: 1f).Go;
        });
        host.StepSeconds(1f);
        // Compared exactly: not even a tiny drift is accepted.
        Assert.Equal(5f, floating.Transform.Position.Y);
        Assert.Equal(5f, kinematic.Transform.Position.Y);
    }

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0f, false)]
    public void A_ball_bounces_off_a_static_peg_by_its_bounciness(float bounciness, bool bouncesHigh)
    {
        var host = new HeadlessHost();
        GameObject ball = null!;
        PhysicsEventLog pegLog = null!;
        host.Run(() =>
        {
            var b = PhysicsScene.Circle("ball", new Vector2(0f, 2f), 0.1f, gravityScale: 1f);
            // The ball falls 1.6 units, from 2 to the touching height of 0.4 (0.3 + 0.1).
            // Bounciness 0.8 keeps 0.64 of that height, so it should rise by about 1.02 to 1.42;
            // with 0 it stays near 0.4. The limits 1.0 and 0.5 lie between those results.
            b.Collider.Material = new PhysicsMaterial(bounciness);
            ball = b.Go;
            pegLog = PhysicsScene.Circle("peg", Vector2.Zero, 0.3f, type: null).Log;
        });
        // The fall takes about 0.57 s, some 34 steps, so 120 leaves ample room and a miss fails
        // here instead of looking like a low bounce.
        Assert.True(host.StepUntil(() => pegLog.Events.Count > 0, 120));
        // Starts only after the hit, otherwise the starting height of 2 would count as the highest
        // point.
        var highest = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            highest = MathF.Max(highest, ball.Transform.Position.Y);
        }
        if (bouncesHigh)
            Assert.True(highest > 1.0f, $"highest {highest}");
        else
            Assert.True(highest < 0.5f, $"highest {highest}");
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.Continuous)]
    public void A_fast_body_cannot_pass_through_a_thin_static_wall_in_either_mode(CollisionDetectionMode mode)
    {
        var host = new HeadlessHost();
        GameObject ball = null!;
        host.Run(() =>
        {
            var b = PhysicsScene.Circle("ball", Vector2.Zero, 0.1f);
            b.Body!.CollisionDetection = mode;
            // 1.5 units a step against a wall 0.1 thick: a check at the end of the step alone would miss it.
            b.Body.Velocity = new Vector2(90f, 0f);
            ball = b.Go;
            var wall = new GameObject("wall");
            wall.Transform.Position = new Vector3(3f, 0f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector2(0.1f, 4f);
        });
        // Unhindered, ten steps would carry the ball to x 15, so ending below 3 means that the
        // wall stopped it.
        host.Step(10);
        Assert.True(ball.Transform.Position.X < 3f, $"the ball is at x {ball.Transform.Position.X}, beyond the wall");
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(12f)]
    public void Discrete_bodies_that_were_near_for_a_while_still_meet_and_bounce_apart(float speed)
    {
        var host = new HeadlessHost();
        Rigidbody left = null!, right = null!;
        PhysicsEventLog log = null!;
        host.Run(() =>
        {
            // Close enough to be a pair in the broad phase for several steps before they touch.
            var a = PhysicsScene.Circle("left", new Vector2(-0.3f, 0f), 0.1f);
            // Full bounciness on both sides makes them part again clearly, so the signs of the
            // velocities can be checked at the end.
            a.Collider.Material = new PhysicsMaterial(1f);
            var b = PhysicsScene.Circle("right", new Vector2(0.3f, 0f), 0.1f);
            b.Collider.Material = new PhysicsMaterial(1f);
            (left, right, log) = (a.Body!, b.Body!, a.Log);
        });
        // The steps at rest come before the velocities are set, so the pair is already near when
        // it starts to move. The gap of 0.4 then closes in about six steps at speed 2, but in one
        // step at speed 12.
        host.Step(5);
        host.Run(() =>
        {
            left.Velocity = new Vector2(speed, 0f);
            right.Velocity = new Vector2(-speed, 0f);
        });
        host.StepSeconds(0.6f);

        Assert.Equal(1, log.Count("collision-enter:right"));
        Assert.True(left.Velocity.X < 0f && right.Velocity.X > 0f, $"velocities {left.Velocity} and {right.Velocity} after the meeting");
        // The difference is signed: bodies that had swapped sides would give a negative number,
        // and 0.2 is the sum of the radii.
        Assert.True(right.Position.X - left.Position.X > 0.2f, "the bodies passed through or into each other");
    }

    [Fact]
    public void A_template_copy_keeps_collider_and_body_settings()
    {
        var host = new HeadlessHost();
        var material = new PhysicsMaterial(0.6f, 0.1f);
        host.Run(() =>
        {
            // The values set below are chosen to be told apart after copying, so a setting that
            // fell back to another value would show.
            var template = GameObject.CreateTemplate("bullet");
            template.Layer = 7;
            var rb = template.AddComponent<Rigidbody>();
            rb.BodyType = BodyType.Kinematic;
            rb.GravityScale = 3f;
            rb.Mass = 7f;
            rb.FreezeRotation = true;
            rb.CollisionDetection = CollisionDetectionMode.Continuous;
            var col = template.AddComponent<CircleCollider>();
            col.Radius = 0.25f;
            col.IsTrigger = true;
            // Matters for the point query at the end: the copy stands at x 1, so with the offset
            // its circle reaches 1.35 and covers 1.3. Without the offset it would end at 1.25.
            col.Offset = new Vector2(0.1f, 0f);
            col.Material = material;
            // A template has collider and body components but puts nothing into the physics world;
            // only the copy does.
            Assert.Equal(0, host.Engine.Physics.BodyCount);

            var copy = GameObject.Instantiate(template, new Vector3(1f, 2f, 0f));
            var c = copy.GetComponent<CircleCollider>()!;
            var r = copy.GetComponent<Rigidbody>()!;
            Assert.Equal(0.25f, c.Radius);
            Assert.True(c.IsTrigger);
            Assert.Equal(new Vector2(0.1f, 0f), c.Offset);
            Assert.Same(material, c.Material);
            Assert.True(c.IsInWorld);
            Assert.Same(r, c.AttachedRigidbody);
            Assert.Equal(BodyType.Kinematic, r.BodyType);
            Assert.Equal(3f, r.GravityScale);
            Assert.Equal(7f, r.Mass);
            Assert.True(r.FreezeRotation);
            Assert.Equal(CollisionDetectionMode.Continuous, r.CollisionDetection);
            Assert.Equal(new Vector2(1f, 2f), r.Position);
            // The collider and the Rigidbody of the copy share one body, so the count rises by one
            // and not two.
            Assert.Equal(1, host.Engine.Physics.BodyCount);
            // The copy's collider is the one at the copy's place, and it counts the offset.
            Assert.Same(c, host.Engine.Physics.OverlapPoint(new Vector2(1.3f, 2f)));
        });
    }

    [Fact]
    public void Overlap_point_respects_the_layer_mask_and_creation_order()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var physics = host.Engine.Physics;
            // This circle covers x from -1 to 1 and the second from -0.5 to 1.5. The point 0.2
            // lies in both, so only creation order and the mask decide the answer.
            var first = PhysicsScene.Circle("first", Vector2.Zero, 1f, type: null, layer: 3).Collider;
            var second = PhysicsScene.Circle("second", new Vector2(0.5f, 0f), 1f, BodyType.Kinematic, trigger: true, layer: 5).Collider;
            var box = new GameObject("box") { Layer = 5 };
            box.Transform.Position = new Vector3(10f, 0f, 0f);
            // Covers x 9 to 11 and y -0.5 to 0.5, so of the two points tried at x 10.9, the one at
            // 0.4 is inside and the one at 0.6 is above it.
            box.AddComponent<BoxCollider>().Size = new Vector2(2f, 1f);

            Assert.Same(first, physics.OverlapPoint(new Vector2(0.2f, 0f)));
            // The mask holds one bit per layer: 1 << 5 lets only layer 5 through and so skips the
            // circle created first.
            Assert.Same(second, physics.OverlapPoint(new Vector2(0.2f, 0f), 1 << 5));
            Assert.Null(physics.OverlapPoint(new Vector2(0.2f, 0f), 1 << 4));
            // The full list keeps creation order and includes the trigger.
            Assert.Equal([first, second], physics.OverlapPointAll(new Vector2(0.2f, 0f)));
            Assert.Null(physics.OverlapPoint(new Vector2(5f, 5f)));
            Assert.Equal("box", physics.OverlapPoint(new Vector2(10.9f, 0.4f))?.DebugName);
            Assert.Null(physics.OverlapPoint(new Vector2(10.9f, 0.6f)));

            // Moved by code since the last step: the query sees the new place.
            first.Transform.Position = new Vector3(-20f, 0f, 0f);
            Assert.Same(second, physics.OverlapPoint(new Vector2(0.2f, 0f)));
            Assert.Same(first, physics.OverlapPoint(new Vector2(-20f, 0.5f)));
        });
    }

    [Fact]
    public void Scale_changes_collider_size()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var c = PhysicsScene.Circle("c", Vector2.Zero, 0.5f, type: null).Collider;
            Assert.Null(host.Engine.Physics.OverlapPoint(new Vector2(0.9f, 0f)));
            // Only y is doubled, yet the circle stays a circle with its radius taken from the
            // larger scale: 0.5 × 2 = 1. That is why a point at 0.9 along x is now inside.
            c.Transform.LocalScale = new Vector3(1f, 2f, 1f);
            Assert.Same(c, host.Engine.Physics.OverlapPoint(new Vector2(0.9f, 0f)));
            Assert.Equal(1f, c.WorldRadius);
        });
    }

    // A collider that has sat still for many steps is not looked at again until something changes: each
    // kind of change made by code must still reach its body.
    [Theory]
    [InlineData("own move")]
    [InlineData("parent move")]
    [InlineData("parent scale")]
    [InlineData("layer")]
    [InlineData("away and back, then parent move")]
    public void A_collider_still_for_many_steps_takes_the_next_change_made_by_code(string change)
    {
        var host = new HeadlessHost();
        GameObject parent = null!, peg = null!;
        host.Run(() =>
        {
            parent = new GameObject("parent");
            peg = PhysicsScene.Circle("peg", Vector2.Zero, 0.5f, type: null).Go;
            // The parent stands at the origin with no scaling, so attaching the peg leaves it
            // where it was.
            peg.Transform.SetParent(parent.Transform);
        });
        // Lets the peg come to rest before the change, which is the state this test is about.
        host.Step(10);
        host.Run(() =>
        {
            switch (change)
            {
                case "own move":
                    peg.Transform.Position = new Vector3(3f, 0f, 0f);
                    break;
                case "parent move":
                    parent.Transform.Position = new Vector3(3f, 0f, 0f);
                    break;
                case "parent scale":
                    // The radius grows to 0.5 × 8 = 4 while the centre stays at the origin, so the
                    // point (3, 0) becomes covered.
                    parent.Transform.LocalScale = new Vector3(8f, 8f, 1f);
                    break;
                case "layer":
                    peg.Layer = 5;
                    break;
                case "away and back, then parent move":
                    // The two moves cancel out, so the next step finds the peg at its old place.
                    // The parent's move that follows must still be noticed.
                    peg.Transform.Position = new Vector3(-7f, 0f, 0f);
                    peg.Transform.Position = Vector3.Zero;
                    break;
            }
            // Game code reads what it moved before the step does.
            _ = peg.Transform.Position;
        });
        host.Step(3);
        // Only this case has a second stage. The three steps before it let the cancelled move be
        // dealt with first.
        if (change.StartsWith("away", StringComparison.Ordinal))
        {
            host.Run(() =>
            {
                parent.Transform.Position = new Vector3(3f, 0f, 0f);
                // Reads the scale instead of the position between the parent's move and the step;
                // the move must reach the body whichever world value is read first.
                _ = peg.Transform.LossyScale;
            });
            host.Step(3);
        }
        host.Run(() =>
        {
            var physics = host.Engine.Physics;
            // The point lies 0.4 from (3, 0), inside the peg's radius of 0.5 once it has moved
            // there. The moving cases share this check in the default branch.
            var found = physics.OverlapPoint(new Vector2(3f, 0.4f))?.GameObject;
            switch (change)
            {
                case "parent scale":
                    Assert.Same(peg, physics.OverlapPoint(new Vector2(3f, 0f))?.GameObject);
                    break;
                case "layer":
                    Assert.Null(physics.OverlapPoint(Vector2.Zero, 1 << 0));
                    Assert.Same(peg, physics.OverlapPoint(Vector2.Zero, 1 << 5)?.GameObject);
                    break;
                default:
                    Assert.Same(peg, found);
                    // The old place must be empty too, which rules out a body left behind.
                    Assert.Null(physics.OverlapPoint(Vector2.Zero));
                    break;
            }
        });
    }

    [Fact]
    public void Dynamic_bodies_write_world_pose_through_a_parent_and_follow_code_moves()
    {
        var host = new HeadlessHost();
        GameObject ball = null!;
        host.Run(() =>
        {
            var parent = new GameObject("parent");
            // The ball is placed in world coordinates and then attached, and must keep its world
            // place. Were the world pose written as a local one, x would come out as 5 + 2 × 5 =
            // 15 instead of 5.
            parent.Transform.Position = new Vector3(5f, 10f, 2f);
            parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            ball = PhysicsScene.Circle("ball", new Vector2(5f, 10f), 0.1f, gravityScale: 1f).Go;
            ball.Transform.SetParent(parent.Transform);
        });
        host.StepSeconds(0.5f);
        var p = ball.Transform.Position;
        Assert.Equal(5f, p.X, 3);
        // Half a second of fall is about 1.2 units, which takes the ball from 10 to about 8.8.
        Assert.InRange(p.Y, 8.6f, 8.9f);
        Assert.Equal(0f, p.Z);
        Assert.Equal(p.Y, ball.GetComponent<Rigidbody>()!.Position.Y, 4);

        // The write is made between steps, and the body must take it over instead of putting its
        // own pose back.
        host.Run(() => ball.Transform.Position = new Vector3(-3f, 0f, 0f));
        host.Step();
        Assert.InRange(ball.GetComponent<Rigidbody>()!.Position.X, -3.001f, -2.999f);
        // Gravity still acts in that step, so y may end slightly below 0; at a fall speed near 5
        // one step is about 0.08.
        Assert.InRange(ball.Transform.Position.Y, -0.2f, 0f);
    }

    [Fact]
    public void A_collider_added_before_its_rigidbody_moves_with_it_and_stays_static_when_it_goes()
    {
        var host = new HeadlessHost();
        GameObject go = null!;
        Rigidbody rb = null!;
        host.Run(() =>
        {
            go = new GameObject("ball");
            go.AddComponent<CircleCollider>().Radius = 0.1f;
            rb = go.AddComponent<Rigidbody>();
            // The collider comes first and gets a body of its own; adding the Rigidbody must take
            // that one over, not add a second.
            Assert.Equal(1, host.Engine.Physics.BodyCount);
        });
        host.StepSeconds(0.5f);
        Assert.True(go.Transform.Position.Y < -1f);
        host.Run(() => GameObject.Destroy(rb));
        // Gives the removal a step to take effect before the resting height is read.
        host.Step();
        var fallen = go.Transform.Position.Y;
        host.StepSeconds(0.5f);
        // One decimal is enough, because another half second of falling would be more than a unit.
        Assert.Equal(fallen, go.Transform.Position.Y, 1);
        Assert.Equal(1, host.Engine.Physics.BodyCount);
        host.Run(() => Assert.Null(go.GetComponent<CircleCollider>()!.AttachedRigidbody));
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 0.25f, 0.5f)]   // Δv = J / m, mass 0.5
    [InlineData(ForceMode.Force, 30f, 1f)]          // one step: Δv = F / m × dt
    public void Forces_and_impulses_change_velocity_by_mass(ForceMode mode, float amount, float expectedDv)
    {
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        host.Run(() =>
        {
            rb = PhysicsScene.Circle("ball", Vector2.Zero, 0.1f).Body!;
            // With mass 0.5 the impulse gives 0.25 / 0.5 = 0.5, and the force gives 30 / 0.5 / 60
            // = 1 over the single step taken.
            rb.Mass = 0.5f;
            rb.AddForce(new Vector2(amount, 0f), mode);
        });
        host.Step();
        Assert.Equal(expectedDv, rb.Velocity.X, 3);
    }

    [Fact]
    public void Simulated_off_stops_the_body_and_its_contacts()
    {
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        PhysicsEventLog log = null!;
        host.Run(() =>
        {
            // Starts in the middle of the zone, so the trigger-enter is there before the body is
            // switched off.
            var b = PhysicsScene.Circle("ball", Vector2.Zero, 0.25f, gravityScale: 1f);
            (rb, log) = (b.Body!, b.Log);
            PhysicsScene.Circle("zone", Vector2.Zero, 1f, type: null, trigger: true);
        });
        host.Step(2);
        host.Run(() => rb.Simulated = false);
        // Read after switching off and compared exactly below; thirty more steps of gravity would
        // move a simulated body by over a unit.
        var y = rb.Position.Y;
        host.Step(30);
        Assert.Equal(y, rb.Position.Y);
        // Switching off counts as leaving: the exit arrives although the ball has not moved out.
        Assert.Equal(["trigger-enter:zone", "trigger-exit:zone"], log.Events);
        Assert.DoesNotContain(rb.GetComponent<CircleCollider>()!, host.Engine.Physics.OverlapPointAll(rb.Position));
    }

    [Fact]
    public void Switching_a_body_from_dynamic_to_kinematic_inside_a_trigger_fires_no_exit()
    {
        var host = new HeadlessHost();
        Rigidbody rb = null!;
        PhysicsEventLog log = null!;
        host.Run(() =>
        {
            var b = PhysicsScene.Circle("zombie", Vector2.Zero, 0.25f);
            (rb, log) = (b.Body!, b.Log);
            // Centres 0.3 apart against radii of 0.45 in all, so the two overlap from the start.
            PhysicsScene.Circle("shot", new Vector2(0.3f, 0f), 0.2f, BodyType.Kinematic, trigger: true);
        });
        host.Step(2);
        // The pair is now kinematic against kinematic, and later dynamic against kinematic again.
        // Across both switches it must remain one unbroken contact.
        host.Run(() => rb.BodyType = BodyType.Kinematic);
        host.Step(3);
        host.Run(() => rb.BodyType = BodyType.Dynamic);
        host.Step(3);
        // An exit, or a second enter after the switch back, would make this list longer.
        Assert.Equal(["trigger-enter:shot"], log.Events);
    }
}
