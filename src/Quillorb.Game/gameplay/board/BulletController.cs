using System.Collections;
using System.Numerics;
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
/// pegs give it and the marks a multiplier zone puts on it.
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
    private HashSet<PegController> _processedPegs = new();

    // The zone that marked this bullet and the frame it did: both sides hear the same contact, in either order.
    private MultiplierZone? _markedBy;
    private long _markedFrame = -1;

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
        _antiStuckCo = StartRoutine(AntiStuckRoutine());
    }

    /// <summary>Copies the upgrade flags, radius, bounces, zone mark and sprite; not the conveyor mark, drop state, pegs or physics.</summary>
    public void CopyStateFrom(BulletController source)
    {
        ArgumentNullException.ThrowIfNull(source);
        IsPenetrate = source.IsPenetrate;
        IsExplosive = source.IsExplosive;
        _explosiveRadius = source._explosiveRadius;
        IsElectric = source.IsElectric;
        _electricBounces = source._electricBounces;
        MultipliedByZone = source.MultipliedByZone;
        SetSprite(source.CurrentSprite);
    }

    public bool HasProcessedPeg(PegController peg) => _processedPegs.Contains(peg);

    public void RegisterProcessedPeg(PegController peg) => _processedPegs.Add(peg);

    /// <summary>Takes a set of its own holding <paramref name="other"/>'s processed pegs.</summary>
    public void CopyProcessedPegsFrom(BulletController other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _processedPegs = new HashSet<PegController>(other._processedPegs);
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

    /// <summary>Dissolves the bullet over <paramref name="duration"/> seconds, then destroys it.</summary>
    public void DissolveAndDestroy(float duration = 1f)
    {
        if (!_spriteRenderer)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        var material = _spriteRenderer!.SharedMaterial is { } current ? new Material(current) : Material.CreateDissolve();
        _spriteRenderer.Material = material;
        var target = GameObject;
        Tween.Value(1f, 0f, duration, v => material.SetFloat(Material.DissolveAmount, v))
            .SetLink(target)
            .OnComplete(() => GameObject.Destroy(target));
    }

    public void SetLowGravityScale(float gravityScale)
    {
        if (_rb2d)
            _rb2d!.GravityScale = gravityScale;
    }

    protected override void OnCreated()
    {
        _rb2d ??= GetComponent<Rigidbody>();
        MakeKinematic();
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
        _antiStuckCo = null;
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

    // As the battle flow's clean-up at a wave end: its tweens killed, its object destroyed.
    private void RemoveFromPlay()
    {
        var tweens = EngineContext.Current.Tweens;
        tweens.Kill(GameObject);
        tweens.Kill(Transform);
        GameObject.Destroy(GameObject);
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

    private IEnumerator AntiStuckRoutine()
    {
        // One wait for every check: a wait holds no progress, and bullets check four times a second each.
        var check = new WaitSeconds(_stuckCheckInterval);
        while (true)
        {
            if (check.Seconds != _stuckCheckInterval)
                check = new WaitSeconds(_stuckCheckInterval);
            yield return check;
            if (!this)
                yield break;
            if (Transform.Position.Y < _minYForUnstuck)
                yield break;
            if (!_rb2d)
                continue;
            var threshold = _stuckVelocityEpsilon * _stuckVelocityEpsilon;
            if (_rb2d!.Velocity.LengthSquared() < threshold)
            {
                var push = Vector2.Normalize(Rng.InsideUnitCircle * 0.3f + new Vector2(0f, -1f)) * _unstuckImpulse;
                _rb2d.AddForce(push, ForceMode.Impulse);
            }
        }
    }
}
