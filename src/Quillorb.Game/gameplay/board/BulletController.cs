using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Input;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// One ball on the peg board: trails the pointer while held, falls once dropped, carries the upgrade flags
/// pegs give it and the marks a multiplier zone puts on it. Bullets of the board's template are reused
/// (<see cref="Spawn"/>): one that ends is switched off where a one-off copy was destroyed, and put back to
/// how a new copy starts when it is handed out again.
/// </summary>
public sealed class BulletController : Component
{
    // Settings.
    [Authored] internal float _minX = -2.5f;
    [Authored] internal float _maxX = 2.5f;
    [Authored] internal float _followLerpSpeed = 15f;
    [Authored] internal float _zPosition = 10f;
    [Authored] internal float _gravityScaleOnDrop = 3f;
    [Authored] internal float _stuckCheckInterval = 0.25f;
    [Authored] internal float _stuckVelocityEpsilon = 0.05f;
    [Authored] internal float _unstuckImpulse = 0.25f;
    [Authored] internal float _minYForUnstuck = -4.5f;

    // Where a falling bullet still belongs to the board; the board sets them, open by default.
    [Authored] internal float _boardMinX = float.NegativeInfinity;
    [Authored] internal float _boardMaxX = float.PositiveInfinity;
    [Authored] internal float _boardMinY = float.NegativeInfinity;
    [Authored] internal float _boardMaxY = float.PositiveInfinity;

    // Physics.
    [Authored] internal Rigidbody? _rb2d;
    [Authored] internal Collider? _collider2D;

    // View.
    [Authored] internal SpriteRenderer? _spriteRenderer;

    private readonly int _baseValue = 1;
    private int _multiplier = 1;
    private bool _isDropped;
    private float _explosiveRadius;
    private int _electricBounces;
    private RoutineHandle? _antiStuckCo;
    private AntiStuckCheck? _antiStuck;
    private readonly HashSet<PegController> _processedPegs = new();
    // Each kind of pickup drops at most twice a level, onto a peg each.
    internal const int UpgradedPegsRoom = 16;

    // The zone that marked this bullet and the frame it did: both sides hear the same contact, in either order.
    private MultiplierZone? _markedBy;
    private long _markedFrame = -1;

    // A reused copy of the template, switched off rather than destroyed when it ends.
    private bool _pooled;
    private BulletController? _template;

    // How a new copy starts, taken when it is made, to put a reused one back to it.
    private Vector3 _newScale;
    private Sprite? _newSprite;
    private Material? _newMaterial;
    private int _newSortingOrder;
    private BodyType _newBodyType;
    private float _newGravityScale;
    private bool _newSimulated;
    private bool _newTrigger;
    private bool _newColliderEnabled;

    // Kept for every dissolve of this bullet: a material copied anew each time made garbage at every clear.
    private Material? _dissolveMaterial;
    private Tween? _dissolve;
    // The dissolve's tween, played again for each dissolve of the same length; a wave's end dissolves them all.
    private PropertyTween<float>? _keptDissolve;
    private Action<float>? _setDissolve;
    private Action? _retire;

    // What the clones of a zone copy from the last use, kept when the bullet is handed out again.
    private BulletLook _previousLook;

    private static readonly Action<BulletController> s_prepareReuse = static b => b.PrepareReuse();
    private static readonly Action<BulletController> s_takeSourceLook = static b => b.TakeCopiedLook(s_copySource!);

    // The live bullet a copy is being made of, for the pool's hook.
    [ThreadStatic]
    private static BulletController? s_copySource;

    /// <summary>Raised on entering a multiplier zone with the bullet and the zone's multiplier times the base value.</summary>
    public event Action<BulletController, int>? OnReachedMultiplier;

    public bool IsPenetrate { get; private set; }

    public bool IsExplosive { get; private set; }

    public bool IsElectric { get; private set; }

    /// <summary>A multiplier zone has marked or made this bullet.</summary>
    public bool MultipliedByZone { get; set; }

    /// <summary>The finish zone hands this bullet to the conveyor.</summary>
    public bool HasProcessedMultiplier { get; set; }

    public float ZPosition => _zPosition;

    /// <summary>The sprite shown, or null without a renderer.</summary>
    public Sprite? CurrentSprite => _spriteRenderer ? _spriteRenderer!.Sprite : null;

    internal bool IsDropped => _isDropped;

    internal int Multiplier => _multiplier;

    internal bool IsAntiStuckRunning => _antiStuckCo is { IsRunning: true };

    internal IReadOnlyCollection<PegController> ProcessedPegs => _processedPegs;

    /// <summary>Waiting in the conveyor's store: it falls on below the board until its batch leaves.</summary>
    internal bool AwaitsConveyor { get; set; }

    /// <summary>Counts the times this copy was handed out again, so holders of an earlier use can tell.</summary>
    internal int Use { get; private set; }

    /// <summary>
    /// A bullet of <paramref name="template"/>'s at <paramref name="position"/>: a switched-off one put back to
    /// how a new copy starts, or a new copy.
    /// </summary>
    internal static BulletController Spawn(BulletController template, Vector3 position, float rotation = 0f)
    {
        var bullet = TemplatePool<BulletController>.For(template).Rent(position, rotation, s_prepareReuse);
        bullet._pooled = true;
        bullet._template = template;
        return bullet;
    }

    /// <summary>
    /// A copy of the live <paramref name="source"/> at <paramref name="position"/> (rotation 0), as copying its
    /// object would make it: a bullet of its template's, put back to how a new copy starts, then given every
    /// setting the copy would take from <paramref name="source"/> before it comes on. A bullet of no template
    /// is copied anew.
    /// </summary>
    internal static GameObject CopyOf(BulletController source, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Bullets gain no components in play, and what is taken covers the template's own object only.
        if (source._template is not { } template || source.Transform.ChildCount != 0)
            return GameObject.Instantiate(source.GameObject, position);
        s_copySource = source;
        BulletController copy;
        try
        {
            copy = TemplatePool<BulletController>.For(template).Rent(position, 0f, s_prepareReuse, s_takeSourceLook);
        }
        finally
        {
            s_copySource = null;
        }
        copy._pooled = true;
        return copy.GameObject;
    }

    /// <summary>True while <paramref name="bullet"/> is neither destroyed nor switched off.</summary>
    internal static bool IsInPlay(GameObject? bullet) => bullet && bullet!.ActiveSelf;

    /// <summary>Ends <paramref name="bullet"/> at the end of the frame: switched off if it is a reused copy, destroyed if not.</summary>
    internal static void Retire(GameObject bullet)
    {
        if (bullet.GetComponent<BulletController>() is { } controller && controller)
            controller.Retire();
        else
            GameObject.Destroy(bullet);
    }

    /// <summary>
    /// Ends the bullet at the end of the frame. A reused copy is switched off, unless it is held under the
    /// hand: such a copy could not come back as a new one, so it is destroyed as a one-off copy is.
    /// </summary>
    internal void Retire()
    {
        if (_pooled && Transform.Parent is null)
            GameObject.SwitchOffAtEndOfFrame(GameObject);
        else
            GameObject.Destroy(GameObject);
    }

    /// <summary>What <see cref="CopyStateFrom(BulletController)"/> copies, as the bullet stood at the end of <paramref name="use"/>, or now while in it.</summary>
    internal BulletLook LookOf(int use, BulletLook fallback)
    {
        if (use == Use)
            return BulletLook.Of(this);
        return use == Use - 1 ? _previousLook : fallback;
    }

    public void SetPenetrate(bool value) => IsPenetrate = value;

    public void SetExplosive(bool value) => IsExplosive = value;

    public void SetExplosiveRadius(float radius) => _explosiveRadius = radius;

    public float GetExplosiveRadius() => _explosiveRadius;

    public void SetElectric(bool value, int bounces)
    {
        IsElectric = value;
        _electricBounces = bounces;
    }

    public int GetElectricBounces() => _electricBounces;

    public void SetSprite(Sprite? sprite)
    {
        if (_spriteRenderer)
            _spriteRenderer!.Sprite = sprite;
    }

    /// <summary>Marks the bullet released or held; touches no physics.</summary>
    public void SetDropped(bool value) => _isDropped = value;

    /// <summary>Releases a held bullet: dynamic body, the drop gravity, and the anti-stuck check.</summary>
    public void Drop()
    {
        if (_isDropped)
            return;
        _isDropped = true;
        if (_rb2d)
        {
            _rb2d!.BodyType = BodyType.Dynamic;
            _rb2d.GravityScale = _gravityScaleOnDrop;
        }

        if (_antiStuckCo is not null)
            StopRoutine(_antiStuckCo);
        var check = _antiStuck ??= new AntiStuckCheck(this);
        check.Reset();
        // On its handle of the last drop: bullets drop many times a minute.
        _antiStuckCo = StartRoutine(check, _antiStuckCo);
    }

    /// <summary>Makes ahead, on a copy made ahead, what its first drop would make: the anti-stuck check, its wait and the handle it runs on.</summary>
    internal void BuildDropAhead()
    {
        _antiStuck ??= new AntiStuckCheck(this);
        _antiStuck.MakeWaitAhead();
        _antiStuckCo ??= MakeRoutineHandleAhead();
        BuildDissolveAhead();
        // Room for every upgraded peg it can pass, so its first upgrade in play does not grow the set.
        _processedPegs.EnsureCapacity(UpgradedPegsRoom);
        // And for the colliders a copy ignores (its peg, its source, a sibling) and the copies made of it.
        if (GetComponent<Collider>() is { } collider)
            EngineContext.Current.Physics.KeepRoomForIgnoring(LevelPools.BoardBullets * IgnoredByACopy, collider, IgnoredPartnersRoom);
    }

    private const int IgnoredByACopy = 3;
    private const int IgnoredPartnersRoom = 8;

    /// <summary>Copies the upgrade flags, radius, bounces, zone mark and sprite; not the conveyor mark, drop state, pegs or physics.</summary>
    public void CopyStateFrom(BulletController source)
    {
        ArgumentNullException.ThrowIfNull(source);
        CopyStateFrom(BulletLook.Of(source));
    }

    internal void CopyStateFrom(in BulletLook look)
    {
        IsPenetrate = look.IsPenetrate;
        IsExplosive = look.IsExplosive;
        _explosiveRadius = look.ExplosiveRadius;
        IsElectric = look.IsElectric;
        _electricBounces = look.ElectricBounces;
        MultipliedByZone = look.MultipliedByZone;
        SetSprite(look.Sprite);
    }

    public bool HasProcessedPeg(PegController peg) => _processedPegs.Contains(peg);

    public void RegisterProcessedPeg(PegController peg) => _processedPegs.Add(peg);

    /// <summary>Its own set now holds <paramref name="other"/>'s processed pegs, and only those.</summary>
    public void CopyProcessedPegsFrom(BulletController other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this))
            return;
        _processedPegs.Clear();
        // Not UnionWith: it walks the set through the interface, boxing its enumerator at every copy.
        foreach (var peg in other._processedPegs)
            _processedPegs.Add(peg);
    }

    /// <summary>Makes the bullet a passenger: dropped, kinematic, no gravity, at rest.</summary>
    public void PrepareForConveyor()
    {
        _isDropped = true;
        if (!_rb2d)
            return;
        _rb2d!.BodyType = BodyType.Kinematic;
        _rb2d.GravityScale = 0f;
        _rb2d.Velocity = Vector2.Zero;
    }

    public void ToggleCollider(bool value)
    {
        if (_collider2D)
            _collider2D!.Enabled = value;
    }

    /// <summary>How long bullets left on the board dissolve when a wave ends.</summary>
    internal const float WaveEndDissolveSeconds = 1f;

    /// <summary>Dissolves the bullet over <paramref name="duration"/> seconds, then ends it (see <see cref="Retire()"/>).</summary>
    public void DissolveAndDestroy(float duration = WaveEndDissolveSeconds)
    {
        if (!_spriteRenderer)
        {
            Retire();
            return;
        }

        var material = DissolveMaterial(_spriteRenderer!.SharedMaterial);
        _spriteRenderer.Material = material;
        _dissolve?.Kill();
        _dissolve = PlayDissolve(duration);
    }

    // The kept tween when it lasts as long, else a new one kept from now. It sets the kept material, which is
    // the one this dissolve started on: a later dissolve kills it before it advances again.
    private PropertyTween<float> PlayDissolve(float duration)
    {
        var kept = _keptDissolve;
        if (kept is not null && kept.Duration == duration)
        {
            kept.Restart();
            return kept;
        }
        return _keptDissolve = Tween.Value(1f, 0f, duration, _setDissolve ??= v => _dissolveMaterial!.SetFloat(Material.DissolveAmount, v))
            .SetLink(GameObject)
            .SetAutoKill(false)
            .OnComplete(_retire ??= Retire);
    }

    /// <summary>Makes ahead, on a copy made ahead, what its first dissolve at a wave's end would: its material and tween.</summary>
    internal void BuildDissolveAhead()
    {
        if (!_spriteRenderer || _spriteRenderer!.SharedMaterial is not { } shared)
            return;
        _dissolveMaterial ??= new Material(shared);
        // Killed before it advances: only its first dissolve plays it.
        PlayDissolve(WaveEndDissolveSeconds).Kill();
    }

    // A copy of the renderer's current material, as a new one would be: the kept one, taking every property
    // of the current material anew, unless the renderer shows the kept one itself.
    private Material DissolveMaterial(Material? current)
    {
        if (current is null)
            return _dissolveMaterial = Material.CreateDissolve();
        if (_dissolveMaterial is not null && !ReferenceEquals(_dissolveMaterial, current))
        {
            _dissolveMaterial.CopyFrom(current);
            return _dissolveMaterial;
        }
        return _dissolveMaterial = new Material(current);
    }

    public void SetLowGravityScale(float gravityScale)
    {
        if (_rb2d)
            _rb2d!.GravityScale = gravityScale;
    }

    protected override void OnCreated()
    {
        _rb2d ??= GetComponent<Rigidbody>();
        TakeNewLook();
        MakeKinematic();
    }

    // From the template when it is known: a copy of a live bullet comes on with that bullet's settings.
    private void TakeNewLook()
    {
        var from = _template ?? this;
        _newScale = from.Transform.LocalScale;
        if (_spriteRenderer)
        {
            var renderer = from._spriteRenderer ?? _spriteRenderer!;
            _newSprite = renderer.Sprite;
            _newMaterial = renderer.SharedMaterial;
            _newSortingOrder = renderer.SortingOrder;
        }
        if (_rb2d)
        {
            var body = from._rb2d ?? _rb2d!;
            _newBodyType = body.BodyType;
            _newGravityScale = body.GravityScale;
            _newSimulated = body.Simulated;
        }
        if (_collider2D)
        {
            var collider = from._collider2D ?? _collider2D!;
            _newTrigger = collider.IsTrigger;
            _newColliderEnabled = collider.Enabled;
        }
    }

    /// <summary>
    /// Takes what a copy of <paramref name="source"/>'s object would copy from it (the settings of the object,
    /// its transform and each of its components), on a switched-off bullet of the same template.
    /// </summary>
    private void TakeCopiedLook(BulletController source)
    {
        _template = source._template;
        var go = GameObject;
        var from = source.GameObject;
        go.Name = from.Name;
        go.Tag = from.Tag;
        go.Layer = from.Layer;
        var euler = source.Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, 0f);
        Transform.LocalScale = source.Transform.LocalScale;
        Enabled = source.Enabled;

        _minX = source._minX;
        _maxX = source._maxX;
        _followLerpSpeed = source._followLerpSpeed;
        _zPosition = source._zPosition;
        _gravityScaleOnDrop = source._gravityScaleOnDrop;
        _stuckCheckInterval = source._stuckCheckInterval;
        _stuckVelocityEpsilon = source._stuckVelocityEpsilon;
        _unstuckImpulse = source._unstuckImpulse;
        _minYForUnstuck = source._minYForUnstuck;
        _boardMinX = source._boardMinX;
        _boardMaxX = source._boardMaxX;
        _boardMinY = source._boardMinY;
        _boardMaxY = source._boardMaxY;

        if (_spriteRenderer && source._spriteRenderer)
        {
            var r = _spriteRenderer!;
            var s = source._spriteRenderer!;
            r.Sprite = s.Sprite;
            r.Color = s.Color;
            r.Blend = s.Blend;
            r.SortingLayerId = s.SortingLayerId;
            r.SortingOrder = s.SortingOrder;
            r.SharedMaterial = s.SharedMaterial;
            r.Enabled = s.Enabled;
        }
        if (_rb2d && source._rb2d)
        {
            var b = _rb2d!;
            var s = source._rb2d!;
            b.BodyType = s.BodyType;
            b.Simulated = s.Simulated;
            b.GravityScale = s.GravityScale;
            b.Mass = s.Mass;
            b.LinearDrag = s.LinearDrag;
            b.AngularDrag = s.AngularDrag;
            b.FreezeRotation = s.FreezeRotation;
            b.CollisionDetection = s.CollisionDetection;
            b.Enabled = s.Enabled;
        }
        if (_collider2D && source._collider2D)
        {
            var c = _collider2D!;
            var s = source._collider2D!;
            c.IsTrigger = s.IsTrigger;
            c.Offset = s.Offset;
            c.Material = s.Material;
            if (c is CircleCollider circle && s is CircleCollider sourceCircle)
                circle.Radius = sourceCircle.Radius;
            c.Enabled = s.Enabled;
        }
    }

    /// <summary>Puts a switched-off copy back to how a new copy starts, before it is switched on again.</summary>
    private void PrepareReuse()
    {
        _previousLook = BulletLook.Of(this);
        Use++;
        Transform.LocalScale = _newScale;
        if (_spriteRenderer)
        {
            _spriteRenderer!.Sprite = _newSprite;
            _spriteRenderer.SharedMaterial = _newMaterial;
            _spriteRenderer.SortingOrder = _newSortingOrder;
        }
        if (_rb2d)
        {
            _rb2d!.BodyType = _newBodyType;
            _rb2d.GravityScale = _newGravityScale;
            _rb2d.Simulated = _newSimulated;
            _rb2d.Velocity = Vector2.Zero;
            _rb2d.AngularVelocity = 0f;
        }
        if (_collider2D)
        {
            _collider2D!.IsTrigger = _newTrigger;
            _collider2D.Enabled = _newColliderEnabled;
        }
        // The drop state, zone and conveyor marks, pegs, routine and dissolve are reset as it switches off and on.
        _multiplier = 1;
        _explosiveRadius = 0f;
        _electricBounces = 0;
        _markedBy = null;
        _markedFrame = -1;
        OnReachedMultiplier = null;
        IsPenetrate = IsExplosive = IsElectric = false;
    }

    protected override void OnEnabled()
    {
        _isDropped = false;
        HasProcessedMultiplier = false;
        MultipliedByZone = false;
        AwaitsConveyor = false;
        _processedPegs.Clear();
        MakeKinematic();
    }

    protected override void OnDisabled()
    {
        if (_antiStuckCo is not null)
            StopRoutine(_antiStuckCo);
        if (_pooled && !GameObject.ActiveSelf)
            EndTweens();
    }

    // A switched-off copy ends what its destroy used to: the tweens on it, and those linked to it, which a
    // destroy killed before they next advanced.
    private void EndTweens()
    {
        EngineContext.Current.Tweens.Kill(GameObject);
        _dissolve?.Kill();
        _dissolve = null;
    }

    protected override void OnUpdate()
    {
        if (_isDropped)
        {
            // Nobody collects a bullet that has left the board: it would fall for ever.
            if (HasLeftBoard())
                RemoveFromPlay();
            return;
        }
        var camera = Camera.Main;
        if (camera is null)
            return;
        var pointer = camera.ScreenToWorldPoint(GameInput.MousePosition);
        var current = Transform.Position;
        var target = new Vector3(Math.Clamp(pointer.X, _minX, _maxX), current.Y, _zPosition);
        var t = Math.Clamp(GameTime.DeltaTime * _followLerpSpeed, 0f, 1f);
        Transform.Position = current + (target - current) * t;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var zone = other.GetComponent<MultiplierZone>();
        if (zone is null)
            return;
        var markedByThisContact = ReferenceEquals(_markedBy, zone) && _markedFrame == GameTime.FrameCount;
        if (HasProcessedMultiplier && !markedByThisContact)
            return;
        _multiplier = zone.Multiplier;
        OnReachedMultiplier?.Invoke(this, _multiplier * _baseValue);
    }

    private bool HasLeftBoard()
    {
        if (AwaitsConveyor || !_rb2d || _rb2d!.BodyType != BodyType.Dynamic)
            return false;
        var p = Transform.Position;
        return p.X < _boardMinX || p.X > _boardMaxX || p.Y < _boardMinY || p.Y > _boardMaxY;
    }

    // As the battle flow's clean-up at a wave end: its tweens killed, the bullet ended.
    private void RemoveFromPlay()
    {
        var tweens = EngineContext.Current.Tweens;
        tweens.Kill(GameObject);
        tweens.Kill(Transform);
        Retire();
    }

    /// <summary>Called by the zone that marks this bullet.</summary>
    internal void NoteMarkedBy(MultiplierZone zone)
    {
        _markedBy = zone;
        _markedFrame = GameTime.FrameCount;
    }

    private void MakeKinematic()
    {
        if (_rb2d)
            _rb2d!.BodyType = BodyType.Kinematic;
    }

    /// <summary>One check of the anti-stuck routine: a bullet at rest gets a small push. False once the routine is over.</summary>
    internal bool CheckStuck()
    {
        if (!this)
            return false;
        if (Transform.Position.Y < _minYForUnstuck)
            return false;
        if (!_rb2d)
            return true;
        var threshold = _stuckVelocityEpsilon * _stuckVelocityEpsilon;
        if (_rb2d!.Velocity.LengthSquared() < threshold)
        {
            var push = Vector2.Normalize(Rng.InsideUnitCircle * 0.3f + new Vector2(0f, -1f)) * _unstuckImpulse;
            _rb2d.AddForce(push, ForceMode.Impulse);
        }
        return true;
    }
}
