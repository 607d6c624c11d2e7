using nkast.Aether.Physics2D.Dynamics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Quillorb.Engine.Physics;

/// <summary>
/// The 2D physics world of one engine, over Aether.Physics2D. Bodies come from <see cref="Rigidbody"/>
/// components and from colliders without one (static bodies). Once per fixed step (in scaled time, after
/// the physics-step hooks) it takes the poses of transforms moved by code, applies gravity, settles light
/// pairs (<see cref="SetLayerLightCollision"/>), steps, writes moving bodies back to their transforms, then
/// delivers contact and trigger enter/exit to both objects.
/// Layers are 0..31 (<see cref="GameObject.Layer"/>); all layers collide with all by default.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly EngineContext _engine;
    private readonly World _world;
    private readonly List<BodyHandle> _bodies = new();
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private int _nextColliderId = 1;

    internal PhysicsWorld(EngineContext engine)
    {
        _engine = engine;
        // Gravity is applied per body (scaled), so the solver's own gravity stays zero.
        _broadPhase = new CrowdBroadPhase(InCrowd);
        _world = new World(_broadPhase) { Gravity = AVector2.Zero };
        // The runtime makes a type's default comparer at its first use: World.Remove looks bodies up with
        // one, our trigger pairs are looked up by key with the other. Made here, not in the first play.
        _ = EqualityComparer<Body>.Default;
        _ = EqualityComparer<long>.Default;
        Array.Fill(_layerMatrix, uint.MaxValue);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.ContactFilter = PassesPairFilter;
        _world.ContactManager.PreSolve = SkipIdlePairInSweep;
        _ownQuery = OwnTestQuery;
        _pointQuery = PointQuery;
    }

    /// <summary>Acceleration given to every dynamic body, times its <see cref="Rigidbody.GravityScale"/>.</summary>
    public NVector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Number of bodies in the world (rigidbodies and static colliders), for diagnostics.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Managed bytes allocated inside the solver's steps so far (Aether's own contacts and islands; not what our
    /// contact callbacks and broad phase allocate when it calls them), for benchmarks.
    /// </summary>
    internal long SolverBytesAllocated { get; private set; }

    // What our contact callbacks allocated, inside the solver's step or not.
    private long _callbackBytes;

    /// <summary>The solver underneath, for benchmarks that read its own timings.</summary>
    internal World Solver => _world;

    /// <summary>Makes layers <paramref name="a"/> and <paramref name="b"/> collide (or not), both ways; takes effect at the next step.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        SetBothWays(_layerMatrix, a, b, collide);
        foreach (var h in _bodies)
        {
            foreach (var c in h.Colliders)
            {
                if (c._layer == a || c._layer == b)
                    ApplyFilter(c);
            }
        }
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerMatrix[a] & (1u << b)) != 0;
    }

    /// <summary>
    /// Stops (or restarts) contacts and triggers between two colliders. A pair that is touching now ends
    /// with an exit event after the next step.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        a.ThrowIfDestroyed();
        b.ThrowIfDestroyed();
        EnsureId(a);
        EnsureId(b);
        var key = PairKey(a._id, b._id);
        var changed = ignore ? _ignoredPairs.Add(key) : _ignoredPairs.Remove(key);
        if (!changed)
            return;
        if (ignore)
        {
            (a._ignoredWith ??= new List<Collider>()).Add(b);
            (b._ignoredWith ??= new List<Collider>()).Add(a);
        }
        else
        {
            a._ignoredWith?.Remove(b);
            b._ignoredWith?.Remove(a);
        }
        Refilter(a);
        Refilter(b);
    }

    /// <summary>
    /// Makes room, ahead of play, for <paramref name="pairs"/> ignored pairs at once and, when given, for
    /// <paramref name="partners"/> colliders ignored by <paramref name="collider"/>, so that
    /// <see cref="IgnoreCollision"/> up to those numbers allocates nothing.
    /// </summary>
    public void KeepRoomForIgnoring(int pairs, Collider? collider = null, int partners = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pairs);
        ArgumentOutOfRangeException.ThrowIfNegative(partners);
        _ignoredPairs.EnsureCapacity(pairs);
        if (collider is not null && partners > 0)
            (collider._ignoredWith ??= new List<Collider>(partners)).EnsureCapacity(partners);
    }

    /// <summary>True when contacts between the two colliders are switched off by <see cref="IgnoreCollision"/>.</summary>
    public bool IsCollisionIgnored(Collider a, Collider b)
        => a._id != 0 && b._id != 0 && _ignoredPairs.Contains(PairKey(a._id, b._id));

    /// <summary>One fixed step, then the contact and trigger events.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f)
            return;
        SyncFromTransforms(dt, applyForces: true);
        SolveLightPairs(dt);
        var callbacks = _callbackBytes;
        var broadPhase = _broadPhase.OwnBytesAllocated;
        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt);
        SolverBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - before
            - (_callbackBytes - callbacks) - (_broadPhase.OwnBytesAllocated - broadPhase);
        SyncToTransforms();
        TrackOwnOverlaps();
        FlushTriggerChanges();
        DeliverEvents();
    }

    // ---- body and fixture life cycle (called by the components) ----

    internal void AttachRigidbody(Rigidbody rb)
    {
        if (rb._handle is not null)
            return;
        ThrowIfLocked();
        var t = rb.Transform;
        var pos = t.Position;
        var position = new AVector2(pos.X, pos.Y);
        var rotation = t.Rotation * AetherConvert.DegToRad;
        var handle = rb._keptHandle;
        if (handle is null)
        {
            handle = new BodyHandle(_world.CreateBody(position, rotation, ToAether(rb.BodyType)), t, rb);
            BodyMade();
        }
        else
        {
            rb._keptHandle = null;
            PutBack(handle.Body, position, rotation, ToAether(rb.BodyType));
        }
        var body = handle.Body;
        handle.RecordTransformPose();
        AddHandle(handle);
        rb._handle = handle;
        ApplyBodySettings(handle);
        body.LinearVelocity = rb._velocity.ToAether();
        body.AngularVelocity = rb._angularVelocity * AetherConvert.DegToRad;

        // Colliders enabled before the rigidbody sit on static bodies of their own: move them onto this one.
        var components = rb.GameObject._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { _fixture: not null } c)
            {
                DetachCollider(c, keep: true);
                AttachCollider(c);
            }
        }
        ApplyMass(handle);
    }

    /// <summary>
    /// Takes the rigidbody's body out of the world; <paramref name="keep"/> keeps it (and each collider
    /// its fixture) for the next switch-on.
    /// </summary>
    internal void DetachRigidbody(Rigidbody rb, bool keep)
    {
        if (rb._handle is not { } handle)
            return;
        ThrowIfLocked();
        rb._velocity = handle.Body.LinearVelocity.ToNumerics();
        rb._angularVelocity = handle.Body.AngularVelocity * AetherConvert.RadToDeg;
        rb._moveTargetSet = false;
        TakeOut(handle);
        var colliders = handle.Colliders;
        foreach (var c in colliders)
        {
            c._keptFixture = c._fixture;
            c._fixture = null;
            c._host = null;
        }
        rb._handle = null;
        rb._keptHandle = keep ? handle : null;
        if (!keep)
            BodyDropped();

        // The rigidbody alone went away: its colliders carry on as static ones.
        var go = rb._gameObject;
        if (go is { _activeInHierarchy: true, _destroyed: false })
        {
            foreach (var c in colliders)
            {
                if (c._inEnabledState && !c._destroyed)
                    AttachCollider(c);
            }
        }
        colliders.Clear();
    }

    internal void AttachCollider(Collider c)
    {
        if (c._fixture is not null || c._destroyed || c._gameObject is null)
            return;
        ThrowIfLocked();
        EnsureId(c);
        var host = c._gameObject.GetComponent<Rigidbody>()?._handle;
        if (host is null)
        {
            var t = c.Transform;
            var pos = t.Position;
            var position = new AVector2(pos.X, pos.Y);
            var rotation = t.Rotation * AetherConvert.DegToRad;
            host = c._keptOwnBody;
            if (host is null)
            {
                host = new BodyHandle(_world.CreateBody(position, rotation, AetherBodyType.Static), t, null);
                BodyMade();
            }
            else
            {
                c._keptOwnBody = null;
                PutBack(host.Body, position, rotation, AetherBodyType.Static);
            }
            host.RecordTransformPose();
            AddHandle(host);
            c._ownBody = host;
        }
        CreateFixture(c, host);
        if (host.Rigidbody is not null)
            ApplyMass(host);
    }

    /// <summary>Takes the collider out of the world; <paramref name="keep"/> keeps its fixture (and static body) for the next switch-on.</summary>
    internal void DetachCollider(Collider c, bool keep)
    {
        if (c._fixture is not { } fixture || c._host is not { } host)
            return;
        ThrowIfLocked();
        host.Colliders.Remove(c);
        if (c._ownBody is { } own)
        {
            TakeOut(own);
            c._ownBody = null;
            c._keptOwnBody = keep ? own : null;
            if (!keep)
                BodyDropped();
        }
        else
        {
            EnterAether();
            host.Body.Remove(fixture);
            LeaveAether();
            ApplyMass(host);
        }
        c._keptFixture = keep ? fixture : null;
        if (!keep)
            FixtureDropped();
        c._fixture = null;
        c._host = null;
        MarkBodiesChanged();
    }

    /// <summary>
    /// Takes a collider's fixture off its body and puts it back (its shape refitted, or remade) after its
    /// shape, offset, trigger flag or scale changed, as a new fixture would go on.
    /// </summary>
    internal void RebuildCollider(Collider c)
    {
        if (c._fixture is not { } fixture || c._host is not { } host)
            return;
        ThrowIfLocked();
        host.Colliders.Remove(c);
        EnterAether();
        host.Body.Remove(fixture);
        LeaveAether();
        c._keptFixture = fixture;
        c._fixture = null;
        c._host = null;
        CreateFixture(c, host);
        if (host.Rigidbody is not null)
            ApplyMass(host);
    }

    internal void ReleaseCollider(Collider c)
    {
        DetachCollider(c, keep: false);
        ForgetIgnoredPairs(c);
        if (c._keptFixture is not null)
        {
            c._keptFixture = null;
            FixtureDropped();
        }
        if (c._keptOwnBody is not null)
        {
            c._keptOwnBody = null;
            BodyDropped();
        }
    }

    internal void ReleaseRigidbody(Rigidbody rb)
    {
        DetachRigidbody(rb, keep: false);
        if (rb._keptHandle is null)
            return;
        rb._keptHandle = null;
        BodyDropped();
    }

    /// <summary>For a switched-off collider standing in for a new one: its ignored pairs go and it takes a new id when it comes back.</summary>
    internal void ForgetIdentity(Collider c)
    {
        if (c._fixture is not null)
            throw new InvalidOperationException("Only a collider out of the world can take a new identity.");
        ForgetIgnoredPairs(c);
        c._id = 0;
    }

    private void ForgetIgnoredPairs(Collider c)
    {
        if (c._ignoredWith is not { } partners)
            return;
        foreach (var other in partners)
        {
            _ignoredPairs.Remove(PairKey(c._id, other._id));
            other._ignoredWith?.Remove(c);
        }
        partners.Clear();
    }

    internal void ApplyMaterial(Collider c)
    {
        if (c._fixture is not { } f)
            return;
        var m = c.Material;
        f.Restitution = m?.Bounciness ?? 0f;
        f.Friction = m?.Friction ?? DefaultFriction;
    }

    /// <summary>Pushes a rigidbody's settings (type, simulated flag, drags, rotation lock, detection mode, mass) to its body.</summary>
    internal void ApplyBodySettings(BodyHandle h)
    {
        ThrowIfLocked();
        var rb = h.Rigidbody!;
        var body = h.Body;
        var type = ToAether(rb.BodyType);
        if (body.BodyType != type)
        {
            EnterAether();
            body.BodyType = type;
            LeaveAether();
            MarkBodiesChanged();
            RefilterLightPairs(h);
        }
        // Movers are placed by code; a sleeping one would stop its contacts from updating.
        body.SleepingAllowed = rb.BodyType == BodyType.Dynamic;
        body.LinearDamping = rb.LinearDrag;
        body.AngularDamping = rb.AngularDrag;
        body.FixedRotation = rb.FreezeRotation;
        body.IsBullet = rb.CollisionDetection == CollisionDetectionMode.Continuous;
        if (body.Enabled != rb.Simulated)
        {
            EnterAether();
            body.Enabled = rb.Simulated;
            LeaveAether();
            MarkBodiesChanged();
        }
        ApplyMass(h);
    }

    /// <summary>Aether derives mass from area; we use the rigidbody's mass and scale the inertia with it.</summary>
    internal static void ApplyMass(BodyHandle h)
    {
        var body = h.Body;
        if (body.BodyType != AetherBodyType.Dynamic || h.Rigidbody is null)
            return;
        var target = h.Rigidbody.Mass;
        var current = body.Mass;
        if (current == target)
            return;
        var inertia = body.Inertia;
        body.Mass = target;
        if (!body.FixedRotation && inertia > 0f && current > 0f)
            body.Inertia = inertia * target / current;
    }

    private const float DefaultFriction = 0.4f;

    private void CreateFixture(Collider c, BodyHandle host)
    {
        var scale = new NVector2(MathF.Abs(host.SyncedScale.X), MathF.Abs(host.SyncedScale.Y));
        var fixture = TakeKeptFixture(c, scale);
        if (fixture is null)
        {
            // Counted before its proxy goes in: the room it may call for grows the trees only while empty.
            FixtureMade();
            fixture = host.Body.CreateFixture(c.CreateShape(scale));
            c._fixtureShapeVersion = c._shapeVersion;
            c._fixtureScale = scale;
        }
        else
        {
            EnterAether();
            host.Body.Add(fixture);
            LeaveAether();
        }
        fixture.Tag = c;
        EnterAether();
        fixture.IsSensor = c.IsTrigger;
        LeaveAether();
        c._fixture = fixture;
        c._host = host;
        ApplyMaterial(c);
        c._layer = c._gameObject!.Layer & 31;
        ApplyFilter(c);
        host.Colliders.Add(c);
        MarkBodiesChanged();
        // The broad phase sorted the new proxies before they were tagged: sort them again.
        if (_crowdLayers != 0)
            Refilter(c);
    }

    private void ApplyFilter(Collider c)
    {
        if (c._fixture is not { } f)
            return;
        EnterAether();
        f.CollisionCategories = (Category)(int)(1u << c._layer);
        f.CollidesWith = (Category)(int)_layerMatrix[c._layer];
        LeaveAether();
    }

    /// <summary>Makes Aether re-run the pair filter for a fixture's contacts (it has no public call for it).</summary>
    private void Refilter(Collider c)
    {
        if (c._fixture is not { } f)
            return;
        EnterAether();
        var group = f.CollisionGroup;
        f.CollisionGroup = (short)(group == short.MaxValue ? group - 1 : group + 1);
        f.CollisionGroup = group;
        LeaveAether();
    }

    private void AddHandle(BodyHandle h)
    {
        h.Index = _bodies.Count;
        _bodies.Add(h);
    }

    private void RemoveHandle(BodyHandle h)
    {
        if (h.Index < 0)
            return;
        var last = _bodies[^1];
        _bodies[h.Index] = last;
        last.Index = h.Index;
        _bodies.RemoveAt(_bodies.Count - 1);
        h.Index = -1;
        MarkBodiesChanged();
    }

    /// <summary>A body or fixture came, went or changed type or state: the lists built from them are stale.</summary>
    private void MarkBodiesChanged()
    {
        _ownTestListDirty = true;
        _lightListDirty = true;
    }

    private void EnsureId(Collider c)
    {
        if (c._id == 0)
            c._id = _nextColliderId++;
    }

    private void ThrowIfLocked()
    {
        if (_world.IsLocked)
            throw new InvalidOperationException("Bodies and colliders cannot change while the physics world is stepping.");
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(name, layer, "Layers are 0..31.");
    }

    private static void SetBothWays(uint[] matrix, int a, int b, bool on)
    {
        if (on)
        {
            matrix[a] |= 1u << b;
            matrix[b] |= 1u << a;
        }
        else
        {
            matrix[a] &= ~(1u << b);
            matrix[b] &= ~(1u << a);
        }
    }

    private static long PairKey(int a, int b)
        => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static AetherBodyType ToAether(BodyType type) => type switch
    {
        BodyType.Dynamic => AetherBodyType.Dynamic,
        BodyType.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Static,
    };
}
