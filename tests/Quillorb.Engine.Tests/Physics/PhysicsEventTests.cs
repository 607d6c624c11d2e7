/*
 * Checks when trigger and collision hooks are delivered, to which side and how often, across body
 * types, ignored pairs, layers, pausing, removal and destruction during delivery. Scenes are set
 * up inside host.Run, the host is stepped so that contacts begin or end, and the PhysicsEventLog
 * on each object is compared with an exact list. Because whole lists are compared, a duplicate or
 * an event of another kind fails as well as a missing one. The last test uses small probe
 * components instead of logs, to measure what delivery allocates.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Time;

namespace Quillorb.Engine.Tests.Physics;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public class PhysicsEventTests
{
    /// <summary>
    /// How the mover travels: by the velocity of its body, or by a component that moves its
    /// transform, which also works without a body.
    /// </summary>
    public enum Motion { Velocity, Transform }

    // A mover crosses a target; every combination must report enter then exit once, on both objects.
    [Theory]
    [InlineData(BodyType.Dynamic, Motion.Velocity, false, null, true)]            // ball through a static zone
    [InlineData(BodyType.Kinematic, Motion.Velocity, false, null, true)]          // kinematic vs static trigger
    [InlineData(BodyType.Kinematic, Motion.Velocity, true, null, false)]          // kinematic trigger vs static solid
    [InlineData(BodyType.Kinematic, Motion.Transform, true, BodyType.Kinematic, false)] // transform-moved vs kinematic
    [InlineData(null, Motion.Transform, true, BodyType.Kinematic, false)]         // shot with no body vs kinematic
    [InlineData(BodyType.Kinematic, Motion.Velocity, false, BodyType.Kinematic, true)] // kinematic vs kinematic
    [InlineData(BodyType.Dynamic, Motion.Velocity, true, BodyType.Kinematic, false)]
    public void Trigger_fires_enter_and_exit_on_both_sides_whatever_the_body_types(
        BodyType? moverType, Motion motion, bool moverIsTrigger, BodyType? targetType, bool targetIsTrigger)
    {
        var host = new HeadlessHost();
        PhysicsEventLog moverLog = null!, targetLog = null!;
        host.Run(() =>
        {
            var mover = PhysicsScene.Circle("mover", new Vector2(-3f, 0f), 0.25f, moverType, moverIsTrigger);
            var target = PhysicsScene.Circle("target", Vector2.Zero, 0.5f, targetType, targetIsTrigger);
            moverLog = mover.Log;
            targetLog = target.Log;
            var v = new Vector2(6f, 0f);
            // Velocity needs a Rigidbody, so a row with no mover type must use Transform or Body
            // is null here.
            if (motion == Motion.Velocity)
                mover.Body!.Velocity = v;
            else
                mover.Go.AddComponent<TransformMover>().Velocity = v;
        });

        // The radii add up to 0.75, so the touch comes at x -0.75, after 0.375 s.
        host.StepSeconds(0.5f); // reaches the target (x -3 → 0)
        Assert.Equal(["trigger-enter:target"], moverLog.Events);
        Assert.Equal(["trigger-enter:mover"], targetLog.Events);

        // By now the mover is at x 4.5; it left the target at 0.75.
        host.StepSeconds(0.75f); // well past it
        Assert.Equal(["trigger-enter:target", "trigger-exit:target"], moverLog.Events);
        Assert.Equal(["trigger-enter:mover", "trigger-exit:mover"], targetLog.Events);
    }

    [Fact]
    public void Static_colliders_moved_by_code_do_not_trigger_each_other()
    {
        var host = new HeadlessHost();
        PhysicsEventLog a = null!, b = null!;
        host.Run(() =>
        {
            // Neither object has a Rigidbody, which is what silences the pair; one of them being a
            // trigger does not change that.
            var mover = PhysicsScene.Circle("a", new Vector2(-3f, 0f), 0.25f, type: null, trigger: true);
            mover.Go.AddComponent<TransformMover>().Velocity = new Vector2(6f, 0f);
            a = mover.Log;
            b = PhysicsScene.Circle("b", Vector2.Zero, 0.5f, type: null).Log;
        });
        // One second takes the mover from -3 to 3, right through the other circle, so empty logs
        // cannot come from never meeting.
        host.StepSeconds(1f);
        Assert.Empty(a.Events);
        Assert.Empty(b.Events);
    }

    [Theory]
    [InlineData(BodyType.Dynamic)]
    [InlineData(BodyType.Kinematic)]
    [InlineData(null)]
    public void Collision_enter_and_exit_reach_both_sides_with_the_contact(BodyType? targetType)
    {
        var host = new HeadlessHost();
        PhysicsEventLog ball = null!, target = null!;
        host.Run(() =>
        {
            var b = PhysicsScene.Circle("ball", new Vector2(-2f, 0f), 0.25f);
            b.Collider.Material = new PhysicsMaterial(bounciness: 1f);
            // The gap of 1.25 closes in a quarter of a second. The rest of the 1.5 s lets the full
            // bounce part the two again, so the exit is seen for each target type.
            b.Body!.Velocity = new Vector2(5f, 0f);
            ball = b.Log;
            var t = PhysicsScene.Circle("target", Vector2.Zero, 0.5f, targetType);
            t.Collider.Material = new PhysicsMaterial(bounciness: 1f);
            target = t.Log;
        });

        host.StepSeconds(1.5f);
        Assert.Equal(["collision-enter:target", "collision-exit:target"], ball.Events);
        Assert.Equal(["collision-enter:ball", "collision-exit:ball"], target.Events);

        var hit = ball.Collisions[0];
        Assert.Equal(1, hit.ContactCount);
        // The ball comes from the left, so they touch at the target's left edge, x -0.5.
        Assert.Equal(-0.5f, hit.ContactPoint.X, 1);
        Assert.Equal(1f, hit.Normal.X, 3); // from the ball toward the target
        // Relative velocity is the receiver's own velocity less the other's: 5 - 0 for the ball
        // and 0 - 5 for the target. It is the speed before the bounce, not after it.
        Assert.True(hit.RelativeVelocity.X > 4f);
        // The same contact seen from the target: both the normal and the relative velocity change
        // sign.
        var seen = target.Collisions[0];
        Assert.Equal(-1f, seen.Normal.X, 3);
        Assert.True(seen.RelativeVelocity.X < -4f);
    }

    /// <summary>
    /// The ways a touching collider can leave the world: for good with its object or alone, or for
    /// a time by being switched off.
    /// </summary>
    public enum Removal { DestroyObject, DestroyCollider, DisableCollider, DeactivateObject }

    [Theory]
    [InlineData(Removal.DestroyObject, false)]
    [InlineData(Removal.DestroyCollider, false)]
    [InlineData(Removal.DisableCollider, false)]
    [InlineData(Removal.DeactivateObject, false)]
    [InlineData(Removal.DestroyObject, true)]
    [InlineData(Removal.DisableCollider, true)]
    public void Removing_one_side_while_touching_sends_exit_to_the_other(Removal removal, bool kinematicPair)
    {
        var host = new HeadlessHost();
        PhysicsEventLog survivor = null!;
        GameObject zone = null!;
        CircleCollider zoneCollider = null!;
        host.Run(() =>
        {
            // The ball lies wholly inside the zone and nothing drives it out, so an exit can come
            // only from the removal.
            survivor = PhysicsScene.Circle("ball", Vector2.Zero, 0.25f, kinematicPair ? BodyType.Kinematic : BodyType.Dynamic).Log;
            var z = PhysicsScene.Circle("zone", Vector2.Zero, 1f, kinematicPair ? BodyType.Kinematic : null, trigger: true);
            zone = z.Go;
            zoneCollider = z.Collider;
        });
        host.Step(2);
        Assert.Equal(["trigger-enter:zone"], survivor.Events);

        host.Run(() =>
        {
            switch (removal)
            {
                case Removal.DestroyObject: GameObject.Destroy(zone); break;
                case Removal.DestroyCollider: GameObject.Destroy(zoneCollider); break;
                case Removal.DisableCollider: zoneCollider.Enabled = false; break;
                case Removal.DeactivateObject: zone.SetActive(false); break;
            }
        });
        // Three steps and not one, so that an exit sent again on a later step would show up in the
        // list.
        host.Step(3);
        // The exit still names the zone, so the collider's DebugName has to be readable after it
        // was removed.
        Assert.Equal(["trigger-enter:zone", "trigger-exit:zone"], survivor.Events);
    }

    [Fact]
    public void Disabling_a_collider_in_contact_sends_exit_to_both_and_enabling_it_enters_again()
    {
        var host = new HeadlessHost();
        PhysicsEventLog ball = null!, zone = null!;
        CircleCollider zoneCollider = null!;
        host.Run(() =>
        {
            ball = PhysicsScene.Circle("ball", Vector2.Zero, 0.25f).Log;
            var z = PhysicsScene.Circle("zone", Vector2.Zero, 1f, type: null, trigger: true);
            zone = z.Log;
            zoneCollider = z.Collider;
        });
        host.Step(2);
        // Unlike destruction, this leaves both objects alive, so both sides must hear of the exit.
        host.Run(() => zoneCollider.Enabled = false);
        host.Step(2);
        // The circles still overlap, so enabling begins a new contact with its own enter, without
        // any movement.
        host.Run(() => zoneCollider.Enabled = true);
        host.Step(2);
        Assert.Equal(["trigger-enter:zone", "trigger-exit:zone", "trigger-enter:zone"], ball.Events);
        Assert.Equal(["trigger-enter:ball", "trigger-exit:ball", "trigger-enter:ball"], zone.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ignored_pairs_pass_through_each_other_without_events(bool kinematicTrigger)
    {
        var host = new HeadlessHost();
        PhysicsEventLog a = null!, b = null!;
        GameObject mover = null!;
        host.Run(() =>
        {
            // The two cases take different ways: a dynamic ball against a static solid, which
            // would bounce, and a kinematic trigger against a kinematic solid, which would only
            // raise events.
            var m = PhysicsScene.Circle("a", new Vector2(-2f, 0f), 0.25f, kinematicTrigger ? BodyType.Kinematic : BodyType.Dynamic, trigger: kinematicTrigger);
            m.Body!.Velocity = new Vector2(5f, 0f);
            var t = PhysicsScene.Circle("b", Vector2.Zero, 0.5f, kinematicTrigger ? BodyType.Kinematic : null);
            var third = PhysicsScene.Circle("c", new Vector2(0f, 5f), 0.5f, type: null);
            host.Engine.Physics.IgnoreCollision(m.Collider, t.Collider);
            // Asked with the colliders the other way round, because ignoring holds for the pair in
            // either order. The third circle shows that it does not spread to other pairs.
            Assert.True(host.Engine.Physics.IsCollisionIgnored(t.Collider, m.Collider));
            Assert.False(host.Engine.Physics.IsCollisionIgnored(t.Collider, third.Collider));
            (a, b, mover) = (m.Log, t.Log, m.Go);
        });
        host.StepSeconds(1f);
        Assert.Empty(a.Events);
        Assert.Empty(b.Events);
        // Free travel ends at -2 + 5 = 3, whereas a ball that bounced would still be left of the
        // target.
        Assert.True(mover.Transform.Position.X > 2f);
    }

    [Fact]
    public void Ignoring_a_touching_pair_ends_it_with_an_exit()
    {
        var host = new HeadlessHost();
        PhysicsEventLog ball = null!;
        CircleCollider ballCollider = null!, zoneCollider = null!;
        host.Run(() =>
        {
            var b = PhysicsScene.Circle("ball", Vector2.Zero, 0.25f);
            (ball, ballCollider) = (b.Log, b.Collider);
            zoneCollider = PhysicsScene.Circle("zone", Vector2.Zero, 1f, type: null, trigger: true).Collider;
        });
        host.Step(2);
        // The pair is already touching, so ignoring must end the contact, not merely stop new
        // ones.
        host.Run(() => host.Engine.Physics.IgnoreCollision(ballCollider, zoneCollider));
        host.Step(2);
        // Lifting it while they still overlap gives a fresh enter.
        host.Run(() => host.Engine.Physics.IgnoreCollision(ballCollider, zoneCollider, ignore: false));
        host.Step(2);
        Assert.Equal(["trigger-enter:zone", "trigger-exit:zone", "trigger-enter:zone"], ball.Events);
    }

    [Theory]
    [InlineData(true, BodyType.Dynamic)]
    [InlineData(false, BodyType.Dynamic)]
    [InlineData(true, BodyType.Kinematic)]
    [InlineData(false, BodyType.Kinematic)]
    public void Layer_matrix_decides_which_layers_meet(bool collide, BodyType moverType)
    {
        var host = new HeadlessHost();
        PhysicsEventLog mover = null!, target = null!;
        host.Run(() =>
        {
            // The matrix is symmetric: set here as (1, 2) and read below as (2, 1).
            host.Engine.Physics.SetLayerCollision(1, 2, collide);
            var m = PhysicsScene.Circle("mover", new Vector2(-2f, 0f), 0.25f, moverType, layer: 1);
            m.Body!.Velocity = new Vector2(5f, 0f);
            mover = m.Log;
            target = PhysicsScene.Circle("target", Vector2.Zero, 0.5f, type: null, trigger: true, layer: 2).Log;
        });
        Assert.Equal(collide, host.Engine.Physics.GetLayerCollision(2, 1));
        // Layer 1 against itself was not touched and must still collide.
        Assert.True(host.Engine.Physics.GetLayerCollision(1, 1));
        // Moves from -2 to 5.5, far past the target, so both enter and exit fall within this time.
        host.StepSeconds(1.5f);
        string[] expected = collide ? ["trigger-enter:target", "trigger-exit:target"] : [];
        Assert.Equal(expected, mover.Events);
        Assert.Equal(collide ? 2 : 0, target.Events.Count);
    }

    [Fact]
    public void Changing_an_objects_layer_applies_at_the_next_step()
    {
        var host = new HeadlessHost();
        PhysicsEventLog ball = null!;
        GameObject zone = null!;
        host.Run(() =>
        {
            // Layers 0 and 4 are kept apart, so the ball inside the zone raises nothing at first.
            host.Engine.Physics.SetLayerCollision(0, 4, false);
            ball = PhysicsScene.Circle("ball", Vector2.Zero, 0.25f).Log;
            zone = PhysicsScene.Circle("zone", Vector2.Zero, 1f, type: null, trigger: true, layer: 4).Go;
        });
        host.Step(2);
        Assert.Empty(ball.Events);
        // Nothing moves here; the enter that follows can only come from the new layer.
        host.Run(() => zone.Layer = 0);
        host.Step(2);
        Assert.Equal(["trigger-enter:zone"], ball.Events);
    }

    [Fact]
    public void Nothing_moves_or_fires_while_time_scale_is_zero()
    {
        var host = new HeadlessHost();
        PhysicsEventLog ball = null!;
        GameObject ballObject = null!;
        host.Run(() =>
        {
            var b = PhysicsScene.Circle("ball", new Vector2(-2f, 0f), 0.25f);
            b.Body!.Velocity = new Vector2(4f, 0f);
            (ball, ballObject) = (b.Log, b.Go);
            PhysicsScene.Circle("zone", Vector2.Zero, 0.5f, type: null, trigger: true);
        });
        // Moves the ball only to about -1.67, while it would touch the zone at -0.75, so the pause
        // begins before any contact.
        host.Step(5);
        var frozenAt = Vector3.Zero;
        host.Run(() =>
        {
            GameTime.TimeScale = 0f;
            frozenAt = ballObject.Transform.Position;
        });
        // At normal speed two seconds would carry the ball 8 units, straight through the zone.
        host.StepSeconds(2f);
        Assert.Empty(ball.Events);
        Assert.Equal(frozenAt, ballObject.Transform.Position);

        host.Run(() => GameTime.TimeScale = 1f);
        // Two more units bring it to about 0.33, inside the zone, which shows that its velocity
        // outlived the pause.
        host.StepSeconds(0.5f);
        Assert.Equal("trigger-enter:zone", ball.Events[0]);
    }

    [Fact]
    public void Destroying_objects_during_delivery_is_safe()
    {
        var host = new HeadlessHost();
        var balls = new List<GameObject>();
        GameObject zone = null!;
        PhysicsEventLog zoneLog = null!;
        host.Run(() =>
        {
            var z = PhysicsScene.Circle("zone", Vector2.Zero, 1f, type: null, trigger: true);
            (zone, zoneLog) = (z.Go, z.Log);
            // The zone destroys whatever enters it at once, and then itself.
            zoneLog.OnEnter = static (log, other) =>
            {
                GameObject.DestroyImmediate(other.GameObject);
                // The log adds the entry before calling this, so the count is 2 on the second
                // ball. The zone is then gone, and the third ball's enter must be dropped.
                if (log.Events.Count == 2)
                    GameObject.DestroyImmediate(log.GameObject);
            };
            // Centres at -0.2, 0 and 0.2 with radius 0.05: all three are inside the zone and none
            // touches another, so the first step has three enters to deliver.
            for (var i = 0; i < 3; i++)
                balls.Add(PhysicsScene.Circle("ball" + i, new Vector2(-0.2f + 0.2f * i, 0f), 0.05f).Go);
        });
        var bodiesBefore = host.Engine.Physics.BodyCount;
        host.Step(3);
        // The host collects exceptions instead of throwing them out of Step, so they have to be
        // looked for.
        Assert.Empty(host.Exceptions);
        Assert.Equal(2, zoneLog.Events.Count);
        Assert.True(zone.IsDestroyed);
        Assert.Equal(2, balls.Count(b => b.IsDestroyed));
        // Two balls and the zone are gone, which leaves one ball.
        Assert.Equal(bodiesBefore - 3, host.Engine.Physics.BodyCount);
        // The surviving ball was touching a zone that no longer exists; more steps would bring out
        // anything still referring to it.
        host.Step(10);
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void Only_enabled_components_that_override_a_hook_receive_it()
    {
        var host = new HeadlessHost();
        PhysicsEventLog enabledLog = null!, disabledLog = null!;
        host.Run(() =>
        {
            var b = PhysicsScene.Circle("ball", Vector2.Zero, 0.25f);
            enabledLog = b.Log;
            // A second log on the same object, so both meet the same contact and differ only in
            // being enabled.
            disabledLog = b.Go.AddComponent<PhysicsEventLog>();
            disabledLog.Enabled = false;
            PhysicsScene.Circle("zone", Vector2.Zero, 1f, type: null, trigger: true);
        });
        host.Step(2);
        Assert.Single(enabledLog.Events);
        Assert.Empty(disabledLog.Events);
    }

    /// <summary>
    /// Reads the thread's allocation counter when its hook runs, which opens the measured stretch.
    /// </summary>
    private sealed class EnterStart : Component
    {
        /// <summary>
        /// The counter is not negative, so -1 means that the hook has not run.
        /// </summary>
        public long Before = -1;

        protected internal override void OnTriggerEnter(Collider other) => Before = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// Used by one test only. Adding it to a scene elsewhere could make the type known beforehand,
    /// and the test would no longer measure a first meeting.
    /// </summary>
    private sealed class HooksNeverSeenBefore : Component
    {
        protected internal override void OnTriggerEnter(Collider other) { }

        protected internal override void OnCollisionExit(Collision collision) { }
    }

    /// <summary>
    /// Closes the measured stretch: its reading covers whatever was allocated since EnterStart's
    /// hook ran.
    /// </summary>
    private sealed class EnterEnd : Component
    {
        public long After = -1;

        protected internal override void OnTriggerEnter(Collider other) => After = GC.GetAllocatedBytesForCurrentThread();
    }

    [Fact]
    public void The_first_contact_of_a_component_type_never_met_before_is_delivered_without_allocating()
    {
        var host = new HeadlessHost();
        EnterStart start = null!;
        EnterEnd end = null!;
        host.Run(() =>
        {
            PhysicsScene.Circle("ball", new Vector2(-2f, 0f), 0.25f).Body!.Velocity = new Vector2(8f, 0f);
            // Built by hand because a PhysicsEventLog builds strings, which would count as
            // allocation if it ran inside the stretch.
            var zone = new GameObject("zone");
            // The order of adding matters: the new type has to stand between the two probes so
            // that its hook is delivered between their readings.
            start = zone.AddComponent<EnterStart>();
            zone.AddComponent<HooksNeverSeenBefore>();
            end = zone.AddComponent<EnterEnd>();
            zone.AddComponent<CircleCollider>().IsTrigger = true;
        });
        host.StepSeconds(0.5f);
        // Without this check two hooks that never ran would give -1 - -1 = 0 and pass.
        Assert.True(start.Before >= 0 && end.After >= 0, "the ball never entered the zone");
        Assert.Equal(0, end.After - start.Before);
    }
}
