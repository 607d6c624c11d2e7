using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Quillorb.Engine.Physics;

// Bodies and fixtures of switched-off objects are kept out of the world and put back at switch-on, so a
// pooled object costs no allocation here. Put back, each holds exactly what a new one would and takes its
// place in every list the way a new one does (last), so the solver cannot tell them apart.
public sealed partial class PhysicsWorld
{
    /// <summary>A fixture as Aether makes it, whose settings a kept one takes back before reuse.</summary>
    private static readonly Fixture s_newFixture = new(new CircleShape(1f, 1f));

    /// <summary>
    /// For a tree copied switched off, never on yet: makes now the bodies and fixtures its first switch-on
    /// would make, kept out of the world as a switched-off object's are, so that switch-on puts them in as new
    /// ones instead of making them. Nothing reaches the world or takes an id here.
    /// </summary>
    internal static void MakeKeptBodies(GameObject go) => EngineContext.Current.Physics.MakeKeptBodiesFor(go);

    private void MakeKeptBodiesFor(GameObject go)
    {
        var components = go._components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Rigidbody { _handle: null, _keptHandle: null } rb:
                    rb._keptHandle = KeptHandle(rb.Transform, rb);
                    BodyMade();
                    break;
                case Collider { _fixture: null, _keptFixture: null } c:
                    var s = c.Transform.LossyScale;
                    var scale = new NVector2(MathF.Abs(s.X), MathF.Abs(s.Y));
                    c._keptFixture = new Fixture(c.CreateShape(scale));
                    c._fixtureShapeVersion = c._shapeVersion;
                    c._fixtureScale = scale;
                    FixtureMade();
                    if (go.GetComponent<Rigidbody>() is null && c._keptOwnBody is null)
                    {
                        c._keptOwnBody = KeptHandle(c.Transform, null);
                        BodyMade();
                    }
                    break;
            }
        }
        var children = go.RawTransform._children;
        for (var i = 0; i < children.Count; i++)
            MakeKeptBodiesFor(children[i]._gameObject!);
    }

    // With the room for colliders its first collider would make.
    private static BodyHandle KeptHandle(Transform transform, Rigidbody? rigidbody)
    {
        var handle = new BodyHandle(new Body(), transform, rigidbody);
        handle.Colliders.EnsureCapacity(1);
        return handle;
    }

    /// <summary>
    /// Takes a body out of the world with its fixtures off it. Disabling it first ends its contacts (exits
    /// for the touching ones, in the order removing it would give) and drops its proxies, which lets the
    /// fixtures come off without touching the world.
    /// </summary>
    private void TakeOut(BodyHandle h)
    {
        RemoveHandle(h);
        var body = h.Body;
        if (body.World is null)
            return;
        EnterAether();
        body.Enabled = false;
        var fixtures = body.FixtureList;
        for (var i = fixtures.Count - 1; i >= 0; i--)
            body.Remove(fixtures[i]);
        _world.Remove(body);
        LeaveAether();
    }

    /// <summary>
    /// Puts a kept body (out of the world, no fixtures) back as <see cref="World.CreateBody"/> would make
    /// one: added last, at the same moment, then every setting and motion state back to a new body's.
    /// With no fixture on it, nothing after the add reaches the rest of the world.
    /// </summary>
    private void PutBack(Body body, AVector2 position, float rotation, AetherBodyType type)
    {
        EnterAether();
        body.Enabled = true;
        body.Position = position;
        body.Rotation = rotation;
        _world.Add(body);
        body.BodyType = type;
        body.FixedRotation = false;
        body.SleepingAllowed = true;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        body.IsBullet = false;
        // Falling asleep clears velocities, forces and the time spent resting.
        body.Awake = false;
        body.Awake = true;
        body.ResetMassData();
        body.SetTransformIgnoreContacts(ref position, rotation);
        AetherFields.Sweep(body).Alpha0 = 0f;
        AetherFields.SetIslandIndex(body, 0);
        LeaveAether();
    }

    /// <summary>
    /// The collider's kept fixture, reset to a new fixture's settings, its shape refitted to the collider's
    /// settings and <paramref name="scale"/> if they changed; null when there is none or the shape cannot be
    /// refitted (a new one is made).
    /// </summary>
    private Fixture? TakeKeptFixture(Collider c, NVector2 scale)
    {
        if (c._keptFixture is not { } f)
            return null;
        c._keptFixture = null;
        if (c._fixtureShapeVersion != c._shapeVersion || c._fixtureScale != scale)
        {
            if (!c.Reshape(f.Shape, scale))
            {
                FixtureDropped();
                return null;
            }
            c._fixtureShapeVersion = c._shapeVersion;
            c._fixtureScale = scale;
        }
        var n = s_newFixture;
        AetherFields.CollisionCategories(f) = n.CollisionCategories;
        AetherFields.CollidesWith(f) = n.CollidesWith;
        AetherFields.CollisionGroup(f) = n.CollisionGroup;
        f.Friction = n.Friction;
        f.Restitution = n.Restitution;
        f.IsSensor = n.IsSensor;
        f.Tag = null;
        // The boxes of its last proxies stay readable (GetAABB) while the body is disabled.
        Array.Clear(f.Proxies);
        return f;
    }
}
