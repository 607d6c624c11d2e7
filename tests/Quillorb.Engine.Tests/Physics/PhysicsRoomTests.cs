using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Engine.Tests.Physics;

/// <summary>
/// The world keeps room, from the moment bodies are made ahead, for what its steps fill: a crowd of copies made
/// ahead that comes on all at once, bigger than any before, costs our code nothing.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public class PhysicsRoomTests
{
    private const int LightLayer = 3;
    private const int Crowd = 150;

    private sealed class Scene
    {
        public readonly HeadlessHost Host = new();
        public readonly List<Rigidbody> Ahead = new();

        public Scene()
        {
            Host.Run(() =>
            {
                Host.Engine.Physics.SetLayerLightCollision(LightLayer, LightLayer, true);
                var floor = new GameObject("floor");
                floor.Transform.Position = new Vector3(0f, -3f, 0f);
                floor.AddComponent<BoxCollider>().Size = new Vector2(20f, 0.5f);
                // A kinematic trigger over the heap (Aether's sensor pairs) over a static trigger (our own test).
                var zone = new GameObject("zone");
                zone.AddComponent<Rigidbody>().BodyType = BodyType.Kinematic;
                var zoneBox = zone.AddComponent<BoxCollider>();
                zoneBox.Size = new Vector2(6f, 6f);
                zoneBox.IsTrigger = true;
                var mark = new GameObject("mark");
                mark.AddComponent<CircleCollider>().IsTrigger = true;

                var template = GameObject.CreateTemplate("bead");
                template.Layer = LightLayer;
                var rb = template.AddComponent<Rigidbody>();
                rb.BodyType = BodyType.Kinematic;
                template.AddComponent<CircleCollider>().Radius = 0.1f;
                for (var i = 0; i < Crowd; i++)
                {
                    var at = new Vector3(-1.5f + 0.15f * (i % 20), 0.15f * (i / 20), 0f);
                    Ahead.Add(GameObject.InstantiateSwitchedOff(rb, at));
                }
            });
            Host.Step(5);
        }

        /// <summary>Bytes our code and Aether allocated over <paramref name="work"/> and the <paramref name="frames"/> after it.</summary>
        public (long Ours, long Aether) Bytes(Action work, int frames = 0)
        {
            var physics = Host.Engine.Physics;
            var aether = physics.SolverBytesAllocated + physics.AetherCallBytesAllocated;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.Run(work);
            Host.Step(frames);
            var all = GC.GetAllocatedBytesForCurrentThread() - before;
            aether = physics.SolverBytesAllocated + physics.AetherCallBytesAllocated - aether;
            return (all - aether, aether);
        }
    }

    [Fact]
    public void A_crowd_made_ahead_coming_on_at_once_and_falling_into_a_heap_allocates_nothing_of_ours()
    {
        // Once on another world first, so what the process makes only once (first calls) is not counted.
        Play(new Scene());
        var scene = new Scene();
        var (switchOn, crowding, falling) = Play(scene);

        Assert.Equal(0, switchOn.Ours);
        // Turned dynamic they join the crowd's tree, grown ahead while it was empty: Aether allocates nothing either.
        Assert.Equal((0L, 0L), crowding);
        Assert.Equal(0, falling.Ours);
        // It did make the peak: light pairs in a heap inside both triggers.
        Assert.True(scene.Host.Engine.Physics.LightPairCount > Crowd / 2, $"{scene.Host.Engine.Physics.LightPairCount} light pairs");
    }

    private static ((long Ours, long Aether) SwitchOn, (long Ours, long Aether) Crowding, (long Ours, long Aether) Falling) Play(Scene scene)
    {
        var switchOn = scene.Bytes(() =>
        {
            foreach (var rb in scene.Ahead)
                rb.GameObject.SetActive(true);
        });
        var crowding = scene.Bytes(() =>
        {
            foreach (var rb in scene.Ahead)
            {
                rb.BodyType = BodyType.Dynamic;
                rb.GravityScale = 1f;
            }
        });
        var falling = scene.Bytes(() => { }, frames: 90);
        return (switchOn, crowding, falling);
    }

    // A type whose contact hooks nothing has looked up yet, added after its object's collider came on.
    private sealed class AddedAfterTheCollider : Component
    {
        public int Entered;

        protected internal override void OnTriggerEnter(Collider other) => Entered++;
    }

    [Fact]
    public void A_hook_added_after_its_objects_collider_came_on_is_known_before_its_first_event()
    {
        var scene = new Scene();
        AddedAfterTheCollider late = null!;
        scene.Host.Run(() =>
        {
            var gate = new GameObject("gate");
            gate.Transform.Position = new Vector3(8f, 0f, 0f);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector2(1f, 1f);
            box.IsTrigger = true;
            late = gate.AddComponent<AddedAfterTheCollider>();
            var ball = new GameObject("ball");
            ball.Transform.Position = new Vector3(8f, 1.5f, 0f);
            ball.AddComponent<Rigidbody>().Velocity = new Vector2(0f, -6f);
            ball.AddComponent<CircleCollider>().Radius = 0.1f;
        });
        scene.Host.Step();

        var falling = scene.Bytes(() => { }, frames: 20);

        Assert.Equal(1, late.Entered);
        Assert.Equal(0, falling.Ours);
    }

    [Fact]
    public void What_the_world_knows_of_goes_back_when_the_copies_are_destroyed_so_its_room_stays_bounded()
    {
        var scene = new Scene();
        var physics = scene.Host.Engine.Physics;
        var bare = scene.Ahead[0].GameObject;
        // A collider whose rigidbody goes carries on on a static body of its own.
        scene.Host.Run(() =>
        {
            bare.SetActive(true);
            GameObject.DestroyImmediate(scene.Ahead[0]);
        });
        scene.Host.Step();
        scene.Host.Run(() => bare.SetActive(false));
        scene.Host.Step();
        var known = physics.Known;
        Assert.Equal((3 + Crowd, 3 + Crowd), known);

        for (var round = 0; round < 3; round++)
        {
            List<Rigidbody> more = new();
            scene.Host.Run(() =>
            {
                foreach (var rb in scene.Ahead.Skip(1).Take(40))
                {
                    rb.GameObject.SetActive(true);
                    more.Add(GameObject.InstantiateSwitchedOff(rb, new Vector3(5f, 0f, 0f)));
                    more.Add(GameObject.Instantiate(rb, new Vector3(-5f, 0f, 0f), 0f));
                }
                bare.SetActive(true);
            });
            scene.Host.Step();
            scene.Host.Run(() =>
            {
                foreach (var rb in more)
                    GameObject.Destroy(rb.GameObject);
                foreach (var rb in scene.Ahead.Skip(1).Take(40))
                    rb.GameObject.SetActive(false);
                bare.SetActive(false);
            });
            scene.Host.Step();
        }

        Assert.Equal(known, physics.Known);
        scene.Host.Run(() =>
        {
            GameObject.Destroy(bare);
            foreach (var rb in scene.Ahead.Skip(1))
                GameObject.Destroy(rb.GameObject);
        });
        scene.Host.Step();
        Assert.Equal((3, 3), physics.Known);
    }
}
