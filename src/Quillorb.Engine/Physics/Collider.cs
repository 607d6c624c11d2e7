using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Quillorb.Engine.Physics;

/// <summary>
/// A 2D shape on an object. It sits on the <see cref="Rigidbody"/> of its own object, or, without one,
/// on a static body of its own that follows the transform when code moves it. It joins the world when
/// it is enabled on an active object and leaves it when disabled or destroyed; if it was touching
/// something then, the other side still gets its exit event after the next step. Sizes are in world
/// units and scaled by the transform's lossy scale. A trigger reports overlaps instead of colliding,
/// against any other collider, whatever the two body types are (two static colliders excepted).
/// </summary>
public abstract class Collider : Component
{
    [Authored] private bool _isTrigger;
    [Authored] private NVector2 _offset;
    [Authored] private PhysicsMaterial? _material;

    internal Fixture? _fixture;
    internal BodyHandle? _host;
    internal BodyHandle? _ownBody;

    // While switched off: the fixture (off any body) and static body it had, put back at switch-on so a
    // reused object allocates nothing here. The fixture's shape is refitted when the settings it was made
    // for changed, or the fixture dropped when that cannot be done in place.
    internal Fixture? _keptFixture;
    internal BodyHandle? _keptOwnBody;
    internal int _shapeVersion;
    internal int _fixtureShapeVersion;
    internal NVector2 _fixtureScale;
    internal List<Collider>? _ignoredWith;
    internal int _id;
    internal int _layer;

    /// <summary>When set, the collider reports trigger enter/exit and lets bodies pass through.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled, turned with the object).</summary>
    public NVector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value)
                return;
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>The surface (bounciness, friction); null means no bounce and friction 0.4. Assign again after editing a shared material.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            World?.ApplyMaterial(this);
        }
    }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _host is not null ? _host.Rigidbody : _gameObject?.GetComponent<Rigidbody>();

    /// <summary>True while the collider is part of the physics world (enabled on an active object).</summary>
    public bool IsInWorld => _fixture is not null;

    /// <summary>Whether <paramref name="point"/> (world) lies inside this collider; false when not in the world.</summary>
    public bool OverlapPoint(NVector2 point)
    {
        if (_fixture is null)
            return false;
        World?.SyncTransforms();
        var p = point.ToAether();
        return _fixture.TestPoint(ref p);
    }

    /// <summary>Builds the Aether shape for a given absolute lossy scale, offset included.</summary>
    internal abstract Shape CreateShape(NVector2 scale);

    /// <summary>
    /// Makes <paramref name="shape"/> (one this collider made) what <see cref="CreateShape"/> would build now,
    /// in place; false when this kind of shape cannot be changed without making a new one.
    /// </summary>
    internal virtual bool Reshape(Shape shape, NVector2 scale) => false;

    /// <summary>Remakes the fixture after a shape setting changed.</summary>
    protected void ShapeChanged()
    {
        _shapeVersion++;
        if (_fixture is not null)
            World?.RebuildCollider(this);
    }

    private static PhysicsWorld? World => EngineContext.CurrentOrNull?.Physics;

    internal AVector2 ScaledOffset(NVector2 scale) => new(_offset.X * scale.X, _offset.Y * scale.Y);

    /// <inheritdoc />
    protected internal override void OnEnabled() => World?.AttachCollider(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => World?.DetachCollider(this, keep: true);

    // A renewed copy meets every collider as a new one would: no pairs ignored, a fresh id (ids order pairs).
    internal override void RenewEngineState() => World?.ForgetIdentity(this);

    internal override void ReleaseEngineResources()
    {
        World?.ReleaseCollider(this);
        _keptFixture = null;
        _keptOwnBody = null;
    }
}
