using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Quillorb.Engine.Physics;

/// <summary>
/// Makes its object a physics body: the colliders on the same object move with it. Its body exists while
/// the component is enabled on an active object; settings made before that are kept and applied then.
/// Switched off, the solver's body is kept out of the world and comes back as a new one would (at the
/// transform's pose, with the velocity it had or was given meanwhile), so reusing an object costs nothing.
/// After each step a moving body writes its world position and z rotation to the transform; setting the
/// transform from code teleports the body before the next step. Gravity is the world's gravity times
/// <see cref="GravityScale"/>, applied to dynamic bodies only.
/// </summary>
public sealed class Rigidbody : Component
{
    [Authored] private BodyType _bodyType = BodyType.Dynamic;
    [Authored] private bool _simulated = true;
    [Authored] private float _gravityScale = 1f;
    [Authored] private float _mass = 1f;
    [Authored] private float _linearDrag;
    [Authored] private float _angularDrag = 0.05f;
    [Authored] private bool _freezeRotation;
    [Authored] private CollisionDetectionMode _collisionDetection;

    internal BodyHandle? _handle;
    /// <summary>While switched off: the body it had, out of the world, put back at switch-on.</summary>
    internal BodyHandle? _keptHandle;
    internal NVector2 _velocity;
    internal float _angularVelocity;
    internal bool _moveTargetSet;
    internal NVector2 _moveTarget;
    internal bool _restoreVelocity;
    internal AVector2 _velocityBeforeMove;

    /// <summary>Dynamic, kinematic or static. Changing it ends the body's current contacts (exits follow) and starts over.</summary>
    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
                return;
            _bodyType = value;
            Apply();
        }
    }

    /// <summary>When off, the body takes no part in the simulation: it does not move, collide or trigger.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value)
                return;
            _simulated = value;
            Apply();
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 = floats).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = value;
    }

    /// <summary>Mass in kilograms (default 1), whatever the colliders' size.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            if (_handle is not null)
                PhysicsWorld.ApplyMass(_handle);
        }
    }

    /// <summary>Linear damping: velocity lost per second as a fraction.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = value;
            if (_handle is not null)
                _handle.Body.LinearDamping = value;
        }
    }

    /// <summary>Angular damping (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value;
            if (_handle is not null)
                _handle.Body.AngularDamping = value;
        }
    }

    /// <summary>When set, contacts never turn the body.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value)
                return;
            _freezeRotation = value;
            Apply();
        }
    }

    /// <summary>
    /// Every body is swept against static and kinematic ones; Continuous also sweeps it against other dynamic
    /// bodies so it cannot pass through them.
    /// </summary>
    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (_handle is not null)
                _handle.Body.IsBullet = value == CollisionDetectionMode.Continuous;
        }
    }

    /// <summary>Linear velocity in world units per second (zero and ignored on a static body).</summary>
    public NVector2 Velocity
    {
        get => _handle is not null ? _handle.Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (_handle is not null)
                _handle.Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => _handle is not null ? _handle.Body.AngularVelocity * AetherConvert.RadToDeg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_handle is not null)
                _handle.Body.AngularVelocity = value * AetherConvert.DegToRad;
        }
    }

    /// <summary>The body's world position (the transform's while the body does not exist).</summary>
    public NVector2 Position => _handle is not null ? _handle.Body.Position.ToNumerics() : Transform.Position2D;

    /// <summary>The body's world z angle in degrees.</summary>
    public float Rotation => _handle is not null ? _handle.Body.Rotation * AetherConvert.RadToDeg : Transform.Rotation;

    /// <summary>True when the body is asleep (resting; it wakes on contact, force or velocity).</summary>
    public bool IsSleeping => _handle is not null && !_handle.Body.Awake;

    /// <summary>
    /// Adds a force (newtons, applied over the next step and then cleared) or an impulse (an instant change
    /// of momentum) at the centre of mass. Only dynamic bodies respond; ignored while the body does not exist.
    /// </summary>
    public void AddForce(NVector2 force, ForceMode mode = ForceMode.Force)
    {
        ThrowIfDestroyed();
        if (_handle is null)
            return;
        var body = _handle.Body;
        var f = force.ToAether();
        var center = body.WorldCenter;
        if (mode == ForceMode.Impulse)
            body.ApplyLinearImpulse(ref f, ref center);
        else
            body.ApplyForce(ref f, ref center);
    }

    /// <summary>
    /// Moves a kinematic (or dynamic) body to <paramref name="position"/> during the next step, sweeping
    /// through what lies between so it pushes dynamic bodies; its own velocity is kept afterwards.
    /// </summary>
    public void MovePosition(NVector2 position)
    {
        ThrowIfDestroyed();
        _moveTarget = position;
        _moveTargetSet = _handle is not null;
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (_handle is not null)
            _handle.Body.Awake = true;
    }

    private void Apply()
    {
        if (_handle is not null)
            World?.ApplyBodySettings(_handle);
    }

    private static PhysicsWorld? World => EngineContext.CurrentOrNull?.Physics;

    /// <inheritdoc />
    protected internal override void OnEnabled() => World?.AttachRigidbody(this);

    /// <inheritdoc />
    protected internal override void OnDisabled() => World?.DetachRigidbody(this, keep: true);

    internal override void ReleaseEngineResources()
    {
        if (World is { } world)
            world.ReleaseRigidbody(this);
        else
            _keptHandle = null;
    }
}
