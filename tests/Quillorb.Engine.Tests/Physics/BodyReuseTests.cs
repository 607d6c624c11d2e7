/*
 * Checks that a physics body kept through a switch-off, or made before its object first comes on,
 * behaves as a newly built one would. The two comparison tests run a pair of Play scenes in step,
 * change and place the subject while it is off, switch it on in both hosts at the same frame, then
 * compare solver dumps, exact float states and event logs. Build, Apply and Place are shared by
 * both sides, so a difference in the results comes from how the body was obtained. The remaining
 * tests look directly at the kept handles, fixtures, ids, allocations and contact events. Work on
 * a scene goes through its host's Run, and Step moves time on.
 */
using System.Globalization;
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Engine.Tests.Physics;

/// <summary>A switched-off object keeps its physics body; switched on again it must play exactly as a new one.</summary>
[Collection(CountedAloneCollection.Name)]
public class BodyReuseTests
{
    /// <summary>
    /// Build turns each kind into an object. ColliderFirstBall has the same parts as Ball added in
    /// the opposite order, and LightBall is a Ball on LightLayer. StaticBox alone has no Rigidbody,
    /// so its collider must own the body.
    /// </summary>
    public enum SubjectKind { Ball, ColliderFirstBall, KinematicTrigger, StaticBox, LightBall }

    /// <summary>
    /// Apply makes the change while the subject is off, so it has to be picked up on switching on.
    /// Radius needs a CircleCollider, and Kinematic, Mass, Drag, FreezeRotation, Continuous and
    /// NotSimulated need a Rigidbody, so none of these can be paired with StaticBox.
    /// </summary>
    public enum Change { None, Radius, Offset, Scale, Layer, Trigger, Kinematic, Mass, Drag, FreezeRotation, Continuous, Material, NotSimulated }

    /// <summary>
    /// Play makes this layer collide lightly with itself, and puts the witness on it only for a
    /// LightBall subject. Change.Layer uses 5, so it must stay different from this number.
    /// </summary>
    private const int LightLayer = 3;

    // Two hosts play the same scene. In one the subject is switched off and on again; in the other it is
    // destroyed at the same moment and a new copy (same settings, place and speed) switched on instead.
    [Theory]
    [InlineData(SubjectKind.Ball, Change.None)]
    [InlineData(SubjectKind.Ball, Change.Radius)]
    [InlineData(SubjectKind.Ball, Change.Offset)]
    [InlineData(SubjectKind.Ball, Change.Scale)]
    [InlineData(SubjectKind.Ball, Change.Layer)]
    [InlineData(SubjectKind.Ball, Change.Trigger)]
    [InlineData(SubjectKind.Ball, Change.Kinematic)]
    [InlineData(SubjectKind.Ball, Change.Mass)]
    [InlineData(SubjectKind.Ball, Change.Drag)]
    [InlineData(SubjectKind.Ball, Change.FreezeRotation)]
    [InlineData(SubjectKind.Ball, Change.Continuous)]
    [InlineData(SubjectKind.Ball, Change.Material)]
    [InlineData(SubjectKind.Ball, Change.NotSimulated)]
    [InlineData(SubjectKind.ColliderFirstBall, Change.None)]
    [InlineData(SubjectKind.ColliderFirstBall, Change.Radius)]
    [InlineData(SubjectKind.KinematicTrigger, Change.None)]
    [InlineData(SubjectKind.StaticBox, Change.None)]
    [InlineData(SubjectKind.StaticBox, Change.Scale)]
    [InlineData(SubjectKind.StaticBox, Change.Layer)]
    [InlineData(SubjectKind.LightBall, Change.None)]
    [InlineData(SubjectKind.LightBall, Change.Radius)]
    [InlineData(SubjectKind.LightBall, Change.Kinematic)]
    public void A_body_switched_off_and_on_plays_like_a_new_one(SubjectKind subject, Change change)
    {
        // Both scenes come from the same constructor and take the same steps, so they are
        // identical up to the moment the subject goes off.
        var reused = new Play(subject);
        var fresh = new Play(subject);
        reused.Host.Step(60);
        fresh.Host.Step(60);
        // A force pushed just before switching off must not carry over.
        reused.Host.Run(() =>
        {
            // StaticBox has no Rigidbody, so the push is skipped for it.
            reused.Subject.GetComponent<Rigidbody>()?.AddForce(new Vector2(40f, 0f));
            reused.Subject.SetActive(false);
        });
        fresh.Host.Run(() =>
        {
            fresh.Subject.GetComponent<Rigidbody>()?.AddForce(new Vector2(40f, 0f));
            GameObject.DestroyImmediate(fresh.Subject);
        });
        reused.Host.Step(15);
        fresh.Host.Step(15);

        reused.Host.Run(() =>
        {
            Apply(change, reused.Subject);
            Place(reused.Subject);
            // The new copy in the other host starts with an empty log. Without clearing, the
            // events of the first 60 steps would remain here and the final comparison of Events
            // would fail.
            reused.Subject.GetComponent<PhysicsEventLog>()!.Events.Clear();
            reused.Subject.SetActive(true);
        });
        fresh.Host.Run(() =>
        {
            fresh.Subject = Build(subject);
            Apply(change, fresh.Subject);
            Place(fresh.Subject);
            fresh.Subject.SetActive(true);
        });
        // Compared before any step, so a wrong setting or order in the solver shows up at once and
        // not only through the motion it causes later.
        Assert.Equal(fresh.Dump(), reused.Dump());

        for (var frame = 0; frame < 90; frame++)
        {
            reused.Host.Step();
            fresh.Host.Step();
            // Checking every frame makes a failure point to the first frame where the two scenes
            // part.
            Assert.Equal(fresh.State(), reused.State());
        }
        Assert.Equal(fresh.Dump(), reused.Dump());
        Assert.Equal(fresh.Events(), reused.Events());
        // Two empty logs would also be equal, so this makes sure the witness really touched
        // something.
        Assert.NotEmpty(reused.Witness.Events);
    }

    // One host copies the subject's template switched off at the start, its bodies made then; the other builds
    // the subject only when it comes on. It comes on a second later in both, after the rest of the scene moved.
    [Theory]
    [InlineData(SubjectKind.Ball, Change.None)]
    [InlineData(SubjectKind.Ball, Change.Scale)]
    [InlineData(SubjectKind.Ball, Change.Kinematic)]
    [InlineData(SubjectKind.ColliderFirstBall, Change.Radius)]
    [InlineData(SubjectKind.KinematicTrigger, Change.None)]
    [InlineData(SubjectKind.StaticBox, Change.None)]
    [InlineData(SubjectKind.LightBall, Change.None)]
    public void A_copy_made_switched_off_ahead_plays_like_one_made_as_it_comes_on(SubjectKind subject, Change change)
    {
        var ahead = new Play(subject);
        var fresh = new Play(subject);
        GameObject early = null!;
        ahead.Host.Run(() =>
        {
            var template = Build(subject, template: true).GetComponent<PhysicsEventLog>()!;
            // Instantiating through a component returns that component's copy, and its GameObject
            // leads to the whole new object.
            early = GameObject.InstantiateSwitchedOff(template, new Vector3(0f, 1.2f, 0f)).GameObject;
            // The copy has never been on, yet its fixture must already exist; otherwise the test
            // would only compare two late builds.
            Assert.NotNull(early.GetComponent<Collider>()!._keptFixture);
        });
        // With a Rigidbody the body made ahead is held by the Rigidbody; for StaticBox the
        // collider holds it. It is remembered here for the identity check at the end.
        var body = early.GetComponent<Rigidbody>()?._keptHandle ?? early.GetComponent<Collider>()!._keptOwnBody;
        Assert.NotNull(body);
        ahead.Host.Step(60);
        fresh.Host.Step(60);

        ahead.Host.Run(() =>
        {
            // Renewing comes before switching on, as for a pooled object, so the collider comes
            // back with a new id and no ignored pairs, like the one the other host builds now.
            early.RenewForReuse();
            Apply(change, early);
            Place(early);
            early.SetActive(true);
            // From here State and Events read the early copy. The subject built by the constructor
            // stays in the scene, as it does in the other host, so both worlds hold the same
            // number of objects.
            ahead.Subject = early;
        });
        fresh.Host.Run(() =>
        {
            fresh.Subject = Build(subject);
            Apply(change, fresh.Subject);
            Place(fresh.Subject);
            fresh.Subject.SetActive(true);
        });
        Assert.Equal(fresh.Dump(), ahead.Dump());
        for (var frame = 0; frame < 90; frame++)
        {
            ahead.Host.Step();
            fresh.Host.Step();
            Assert.Equal(fresh.State(), ahead.State());
        }
        Assert.Equal(fresh.Dump(), ahead.Dump());
        Assert.Equal(fresh.Events(), ahead.Events());
        // Equal motion alone would not show that the early body was used. This proves the collider
        // came on attached to that very object.
        Assert.Same(body, early.GetComponent<Collider>()!._host);
    }

    // A type whose contact hooks no collider has looked up yet.
    private sealed class FirstMetWhenMadeAhead : Component
    {
        /// <summary>
        /// The body can be empty because the override itself is what counts: it gives the type the
        /// TriggerEnter flag checked in the next test.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) { }
    }

    /// <summary>
    /// Switching on must only attach what the copy already has. The hook flags are checked right
    /// after copying because working them out for a newly met type must not be left to the measured
    /// call.
    /// </summary>
    [Theory]
    [InlineData(SubjectKind.Ball)]
    [InlineData(SubjectKind.StaticBox)]
    public void A_copy_made_ahead_comes_on_with_its_body_and_collider_without_allocating(SubjectKind subject)
    {
        var play = new Play(subject);
        GameObject early = null!;
        play.Host.Run(() =>
        {
            var template = Build(subject, template: true);
            var hooks = template.AddComponent<FirstMetWhenMadeAhead>();
            early = GameObject.InstantiateSwitchedOff(hooks, new Vector3(0f, 1.2f, 0f)).GameObject;
            Assert.Equal(PhysicsHookFlags.TriggerEnter, early.GetComponent<FirstMetWhenMadeAhead>()!._hooks.Physics);
        });
        play.Host.Step();
        // Starts at -1 so that the final check for 0 fails if the measuring action never runs.
        var bytes = -1L;
        play.Host.Run(() =>
        {
            // The counter belongs to the current thread, so both readings are taken inside the
            // same action, with nothing but the switch between them.
            var before = GC.GetAllocatedBytesForCurrentThread();
            early.SetActive(true);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // Zero bytes would also be measured if switching on did nothing, so the collider must be
        // shown to have a body.
        Assert.NotNull(early.GetComponent<Collider>()!._host);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// A circle's radius can be written into its existing shape, while a box of another size needs
    /// a new fixture. An unchanged box keeps its fixture, which the first off-and-on checks before
    /// the second one changes both sizes.
    /// </summary>
    [Fact]
    public void The_same_solver_body_and_fixture_come_back_a_circle_refitted_in_place_a_changed_box_made_anew()
    {
        var play = new Play(SubjectKind.Ball);
        play.Host.Step(10);
        nkast.Aether.Physics2D.Dynamics.Fixture circleFixture = null!;
        play.Host.Run(() =>
        {
            var rb = play.Subject.GetComponent<Rigidbody>()!;
            var circle = play.Subject.GetComponent<CircleCollider>()!;
            var box = play.Subject.AddComponent<BoxCollider>();
            var body = rb._handle!.Body;
            circleFixture = circle._fixture!;
            var boxFixture = box._fixture!;
            var bodies = play.Host.Engine.Physics.BodyCount;

            play.Subject.SetActive(false);
            Assert.Equal(bodies - 1, play.Host.Engine.Physics.BodyCount);
            // The body is out of the solver's world and stripped of fixtures, but the object
            // itself is kept for the next switch-on.
            Assert.Null(body.World);
            Assert.Empty(body.FixtureList);
            play.Subject.SetActive(true);
            Assert.Same(body, rb._handle!.Body);
            Assert.Same(circleFixture, circle._fixture);
            Assert.Same(boxFixture, box._fixture);
            // The returning body stands last in the solver's list, where a newly created one would
            // be, so the solver meets bodies in the same order either way.
            Assert.Same(body, play.Host.Engine.Physics.Solver.BodyList[^1]);

            play.Subject.SetActive(false);
            circle.Radius = 0.2f;
            box.Size = new Vector2(2f, 1f);
            play.Subject.SetActive(true);
            Assert.Same(circleFixture, circle._fixture);
            Assert.Equal(0.2f, circleFixture.Shape.Radius);
            Assert.NotSame(boxFixture, box._fixture);

            // Scaled while in the world, the circle keeps its fixture too.
            play.Subject.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        });
        // The radius of 0.2 under a scale of 2 must give 0.4 once a step has run, still in the
        // first fixture.
        play.Host.Step();
        Assert.Same(circleFixture, play.Subject.GetComponent<CircleCollider>()!._fixture);
        Assert.Equal(0.4f, circleFixture.Shape.Radius);
    }

    /// <summary>
    /// Three owners are covered: a copy destroyed whole, a static object whose collider owns its
    /// body, and a copy that loses only its Rigidbody. The template's parts are in the same arrays,
    /// so the loops check them too.
    /// </summary>
    [Fact]
    public void Destroying_a_switched_off_object_lets_go_of_what_it_kept_and_templates_never_hold_a_body()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var template = GameObject.CreateTemplate("template");
            template.AddComponent<Rigidbody>();
            template.AddComponent<CircleCollider>();
            var copy = GameObject.Instantiate(template);
            var moved = GameObject.Instantiate(template);
            moved.AddComponent<BoxCollider>();
            var staticOne = new GameObject("static");
            staticOne.AddComponent<BoxCollider>();
            copy.SetActive(false);
            moved.SetActive(false);
            staticOne.SetActive(false);
            // The components are collected before anything is destroyed, because their fields are
            // read afterwards.
            Rigidbody[] bodies = [copy.GetComponent<Rigidbody>()!, moved.GetComponent<Rigidbody>()!, template.GetComponent<Rigidbody>()!];
            Collider[] colliders = [copy.GetComponent<CircleCollider>()!, staticOne.GetComponent<BoxCollider>()!, template.GetComponent<CircleCollider>()!];
            Assert.NotNull(bodies[0]._keptHandle);
            Assert.NotNull(bodies[1]._keptHandle);
            Assert.NotNull(colliders[0]._keptFixture);
            Assert.NotNull(colliders[1]._keptOwnBody);

            GameObject.DestroyImmediate(copy);
            GameObject.DestroyImmediate(staticOne);
            // Only the component goes; its object stays, switched off, with a circle and a box
            // collider.
            GameObject.DestroyImmediate(bodies[1]);
            foreach (var rb in bodies)
            {
                Assert.Null(rb._handle);
                Assert.Null(rb._keptHandle);
            }
            foreach (var c in colliders)
            {
                Assert.Null(c._fixture);
                Assert.Null(c._keptFixture);
                Assert.Null(c._keptOwnBody);
            }
            Assert.Equal(0, host.Engine.Physics.BodyCount);

            // What is left of the moved copy comes back as two static colliders.
            moved.SetActive(true);
            // Without a Rigidbody to share, each of the two colliders gets its own body.
            Assert.Equal(2, host.Engine.Physics.BodyCount);
            Assert.True(moved.GetComponent<CircleCollider>()!.IsInWorld);
            Assert.Null(moved.GetComponent<CircleCollider>()!.AttachedRigidbody);
        });
    }

    // A pooled copy stands in for a new one: pairs its last use ignored must meet again, and its id (which
    // orders pair events) must come after colliders made before it.
    [Fact]
    public void A_renewed_collider_forgets_its_ignored_pairs_and_takes_a_new_id()
    {
        var host = new HeadlessHost();
        GameObject ball = null!;
        Collider ballCollider = null!, floorCollider = null!;
        PhysicsEventLog ballLog = null!;
        host.Run(() =>
        {
            (_, floorCollider, _, _) = PhysicsScene.Circle("floor", Vector2.Zero, 1f, type: null);
            (ball, ballCollider, _, ballLog) = PhysicsScene.Circle("ball", new Vector2(0f, 1.6f), 0.25f, gravityScale: 1f);
            // The ball's lowest point starts at 1.6 - 0.25 = 1.35, above the floor's top at 1, so
            // it falls through the floor while the pair is ignored and its log stays empty.
            host.Engine.Physics.IgnoreCollision(floorCollider, ballCollider);
        });
        host.Step(60);
        Assert.Empty(ballLog.Events);

        Collider later = null!;
        host.Run(() =>
        {
            ball.SetActive(false);
            ball.RenewForReuse();
            (_, later, _, _) = PhysicsScene.Circle("later", new Vector2(5f, 0f), 0.25f, type: null);
            // The ball has fallen for 60 steps, so its place and speed are reset to repeat the
            // same drop, this time with a landing.
            ball.Transform.Position = new Vector3(0f, 1.6f, 0f);
            ball.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
            ball.SetActive(true);
            Assert.False(host.Engine.Physics.IsCollisionIgnored(floorCollider, ballCollider));
            // The other collider was made after RenewForReuse, yet must have the lower id: the
            // ball counts as made when it comes on.
            Assert.True(ballCollider._id > later._id);
        });
        host.Step(60);
        Assert.Contains("collision-enter:floor", ballLog.Events);
    }

    /// <summary>
    /// Switching off a whole object silences its own log, so only the other side records the exit.
    /// Switching off just a component leaves both objects active, and both logs get it.
    /// </summary>
    public enum SwitchedOff { MovingObject, StaticObject, Collider, Rigidbody }

    // Exits reach whichever side is still listening after the next step; switched on, both enter again.
    [Theory]
    [InlineData(SwitchedOff.MovingObject, new[] { "collision-enter:ball", "collision-exit:ball", "collision-enter:ball" }, new[] { "collision-enter:floor", "collision-enter:floor" })]
    [InlineData(SwitchedOff.StaticObject, new[] { "collision-enter:ball", "collision-enter:ball" }, new[] { "collision-enter:floor", "collision-exit:floor", "collision-enter:floor" })]
    [InlineData(SwitchedOff.Collider, new[] { "collision-enter:ball", "collision-exit:ball", "collision-enter:ball" }, new[] { "collision-enter:floor", "collision-exit:floor", "collision-enter:floor" })]
    [InlineData(SwitchedOff.Rigidbody, new[] { "collision-enter:ball", "collision-exit:ball", "collision-enter:ball" }, new[] { "collision-enter:floor", "collision-exit:floor", "collision-enter:floor" })]
    public void Switching_off_in_contact_sends_exits_and_switching_on_enters_again(SwitchedOff what, string[] floorEvents, string[] ballEvents)
    {
        var host = new HeadlessHost();
        GameObject ball = null!, floor = null!;
        PhysicsEventLog ballLog = null!, floorLog = null!;
        host.Run(() =>
        {
            (floor, _, _, floorLog) = PhysicsScene.Circle("floor", Vector2.Zero, 1f, type: null);
            (ball, _, _, ballLog) = PhysicsScene.Circle("ball", new Vector2(0f, 1.2f), 0.25f, gravityScale: 1f);
        });
        host.Step(30);
        // The centres start 1.2 apart with radii adding up to 1.25, so the two touch from the
        // start and there must be one enter and no exit so far.
        Assert.Equal(["collision-enter:floor"], ballLog.Events);

        host.Run(() => Switch(what, ball, floor, on: false));
        host.Step(3);
        host.Run(() => Switch(what, ball, floor, on: true));
        host.Step(3);
        Assert.Equal(floorEvents, floorLog.Events);
        Assert.Equal(ballEvents, ballLog.Events);
    }

    private static void Switch(SwitchedOff what, GameObject ball, GameObject floor, bool on)
    {
        switch (what)
        {
            case SwitchedOff.MovingObject:
                ball.SetActive(on);
                break;
            case SwitchedOff.StaticObject:
                floor.SetActive(on);
                break;
            case SwitchedOff.Collider:
                ball.GetComponent<CircleCollider>()!.Enabled = on;
                break;
            case SwitchedOff.Rigidbody:
                // The ball's collider stays as a static one, which a static floor never touches.
                ball.GetComponent<Rigidbody>()!.Enabled = on;
                break;
        }
    }

    /// <summary>A floor, a ball dropped beside the subject and the subject, built as a new copy is: configured, then switched on.</summary>
    private sealed class Play
    {
        public Play(SubjectKind kind)
        {
            Kind = kind;
            Host = new HeadlessHost();
            Host.Run(() =>
            {
                Host.Engine.Physics.SetLayerLightCollision(LightLayer, LightLayer, true);
                Floor = new GameObject("floor");
                Floor.AddComponent<BoxCollider>().Size = new Vector2(6f, 0.5f);
                FloorLog = Floor.AddComponent<PhysicsEventLog>();
                // The witness is 0.45 to the side of a ball subject, less than the radii together
                // (0.3 + 0.4), so it lands on it off centre if the ball is still there.
                var w = PhysicsScene.Circle("witness", new Vector2(0.45f, 3f), 0.3f, gravityScale: 1f, layer: kind == SubjectKind.LightBall ? LightLayer : 0);
                Witness = w.Log;
                WitnessBody = w.Body!;
                Subject = Build(kind);
                Subject.SetActive(true);
            });
        }

        public SubjectKind Kind { get; }
        public HeadlessHost Host { get; }
        public GameObject Floor { get; private set; } = null!;
        public PhysicsEventLog FloorLog { get; private set; } = null!;
        public PhysicsEventLog Witness { get; private set; } = null!;
        public Rigidbody WitnessBody { get; private set; } = null!;
        /// <summary>
        /// Can be set because the tests swap in another copy; State and Events then follow that
        /// one.
        /// </summary>
        public GameObject Subject { get; set; } = null!;

        public string Dump()
        {
            var text = "";
            Host.Run(() => text = AetherDump.Of(Host.Engine.Physics));
            return text;
        }

        /// <summary>
        /// Floats are written as bits, so the comparison is exact and any drift fails. A subject
        /// without a Rigidbody gives a dash in place of its speeds.
        /// </summary>
        public string State()
        {
            var rb = Subject.GetComponent<Rigidbody>();
            var t = Subject.Transform;
            return string.Join(' ',
                Bits(t.Position.X), Bits(t.Position.Y), Bits(t.Rotation),
                rb is null ? "-" : $"{Bits(rb.Velocity.X)} {Bits(rb.Velocity.Y)} {Bits(rb.AngularVelocity)} {rb.IsSleeping}",
                Bits(WitnessBody.Position.X), Bits(WitnessBody.Position.Y), Bits(WitnessBody.Velocity.X), Bits(WitnessBody.Velocity.Y),
                WitnessBody.IsSleeping);
        }

        public string Events()
            => string.Join('\n', "floor: " + string.Join(", ", FloorLog.Events), "witness: " + string.Join(", ", Witness.Events),
                "subject: " + string.Join(", ", Subject.GetComponent<PhysicsEventLog>()!.Events));

        /// <summary>
        /// For example 1 becomes 3F800000. Zero and minus zero, which compare equal as floats, give
        /// 00000000 and 80000000 here.
        /// </summary>
        private static string Bits(float x) => BitConverter.SingleToInt32Bits(x).ToString("X8", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns an object that is not yet on: a plain one is switched off before any component is
    /// added, so its body is first made from finished settings. The caller must switch it on.
    /// </summary>
    private static GameObject Build(SubjectKind kind, bool template = false)
    {
        var go = template ? GameObject.CreateTemplate("subject") : new GameObject("subject");
        if (!template)
            go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 1.2f, 0f);
        switch (kind)
        {
            case SubjectKind.Ball:
            case SubjectKind.LightBall:
                go.AddComponent<Rigidbody>();
                go.AddComponent<CircleCollider>().Radius = 0.4f;
                break;
            case SubjectKind.ColliderFirstBall:
                go.AddComponent<CircleCollider>().Radius = 0.4f;
                go.AddComponent<Rigidbody>();
                break;
            case SubjectKind.KinematicTrigger:
                go.AddComponent<Rigidbody>().BodyType = BodyType.Kinematic;
                var zone = go.AddComponent<CircleCollider>();
                zone.Radius = 0.6f;
                zone.IsTrigger = true;
                break;
            case SubjectKind.StaticBox:
                go.Transform.Position = new Vector3(0.4f, 1.6f, 0f);
                go.AddComponent<BoxCollider>().Size = new Vector2(1.5f, 0.2f);
                break;
        }
        if (kind == SubjectKind.LightBall)
            go.Layer = LightLayer;
        // Every kind gets a log, which Events reads and the template test uses as the component to
        // copy.
        go.AddComponent<PhysicsEventLog>();
        return go;
    }

    /// <summary>Where (and how fast) the subject comes back: where the witness has fallen by then, so they meet.</summary>
    private static void Place(GameObject go)
    {
        // Called after Apply and before switching on. Setting both speeds also overwrites what a
        // reused body had left from its earlier motion.
        go.Transform.Position = new Vector3(0.3f, 1.4f, 0f);
        go.Transform.Rotation = 20f;
        if (go.GetComponent<Rigidbody>() is { } rb)
        {
            rb.Velocity = new Vector2(0.25f, -0.5f);
            rb.AngularVelocity = 45f;
        }
    }

    /// <summary>
    /// Expects a collider on the object, and for the Rigidbody changes a Rigidbody as well. None
    /// matches no case and leaves the object as built.
    /// </summary>
    private static void Apply(Change change, GameObject go)
    {
        var rb = go.GetComponent<Rigidbody>();
        var collider = go.GetComponent<Collider>()!;
        switch (change)
        {
            case Change.Radius:
                ((CircleCollider)collider).Radius = 0.3f;
                break;
            case Change.Offset:
                collider.Offset = new Vector2(0.1f, -0.05f);
                break;
            case Change.Scale:
                // The two factors differ, so a circle is also tried under a scale that is not
                // uniform.
                go.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1f);
                break;
            case Change.Layer:
                go.Layer = 5;
                break;
            case Change.Trigger:
                collider.IsTrigger = true;
                break;
            case Change.Kinematic:
                rb!.BodyType = BodyType.Kinematic;
                break;
            case Change.Mass:
                rb!.Mass = 3f;
                break;
            case Change.Drag:
                rb!.LinearDrag = 0.5f;
                rb.AngularDrag = 1f;
                rb.GravityScale = 0.5f;
                break;
            case Change.FreezeRotation:
                rb!.FreezeRotation = true;
                break;
            case Change.Continuous:
                rb!.CollisionDetection = CollisionDetectionMode.Continuous;
                break;
            case Change.Material:
                collider.Material = new PhysicsMaterial(bounciness: 0.8f, friction: 0.1f);
                break;
            case Change.NotSimulated:
                rb!.Simulated = false;
                break;
        }
    }
}
