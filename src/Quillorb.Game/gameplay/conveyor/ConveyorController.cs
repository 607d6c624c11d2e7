using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Time;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// Carries collected board bullets from the finish zone to the hero. Bullets wait in arrival order and leave
/// in batches paced by the hero's fire delay: each one arcs into the inlet, reappears at the outlet and
/// arcs, shrinking, onto the hero's ammo point, where <see cref="AmmoDelivered"/> is raised and it ends (a
/// reused bullet is switched off, see <see cref="BulletController.Retire()"/>).
/// </summary>
public sealed class ConveyorController : Component
{
    internal const float MinFireDelay = 0.05f;
    internal const float DeliveredScale = 0.2571085f;
    internal const int ConveyorSortingOrder = 100;
    private const float ClearHoldBack = 0.1f;

    [Authored] internal Transform? _inletPoint;
    [Authored] internal Transform? _outletPoint;
    [Authored] internal Transform? _ammoPoint;
    [Authored] internal float _timeToInlet = 0.25f;
    [Authored] internal float _timeToAmmo = 0.25f;
    [Authored] internal float _arcHeight = 1f;
    [Authored] internal ParticleEffect[] _suckFX = Array.Empty<ParticleEffect>();

    /// <summary>Raised as each bullet lands on the ammo point, with its upgrade flags, sprite, blast radius and bounces.</summary>
    public event AmmoDelivered? AmmoDelivered;

    // May hold bullets ended since they were registered; a batch skips them.
    private readonly Queue<GameObject> _stored = new();

    // May hold bullets ended during this frame until the next update cleans them out.
    private readonly List<GameObject> _inFlight = new();
    private readonly List<ConveyorDelivery> _deliveries = new();
    // Deliveries done with, kept to carry later bullets.
    private readonly List<ConveyorDelivery> _spareDeliveries = new();
    private float _nextScheduleTime;
    private float _lastFireDelay;
    private bool _isSucking;

    /// <summary>True while at least one registered bullet waits to be sent (destroyed ones included).</summary>
    public bool HasPending => _stored.Count > 0;

    /// <summary>Bullets on their way, including any destroyed since the last frame's clean-up.</summary>
    public int InFlightCount => _inFlight.Count;

    /// <summary>Bullets waiting to be sent, including destroyed ones.</summary>
    public int StoredCount => _stored.Count;

    /// <summary>Seconds from a bullet leaving to its arrival.</summary>
    public float DeliveryTime => _timeToInlet + _timeToAmmo;

    protected override void OnCreated() => StopSuction();

    protected override void OnUpdate()
    {
        for (var i = _inFlight.Count - 1; i >= 0; i--)
        {
            if (!BulletController.IsInPlay(_inFlight[i]))
                _inFlight.RemoveAt(i);
        }
        for (var i = _deliveries.Count - 1; i >= 0; i--)
        {
            var delivery = _deliveries[i];
            if (BulletController.IsInPlay(delivery.Bullet))
                continue;
            _deliveries.RemoveAt(i);
            delivery.Kill();
            _spareDeliveries.Add(delivery);
        }

        if (_stored.Count > 0)
            TryScheduleDelivery(_lastFireDelay);
    }

    /// <summary>
    /// Called by the finish zone for each bullet that passed a multiplier zone. Queues it (no duplicate check),
    /// starts the suction effect and sends a batch if one is due.
    /// </summary>
    public void RegisterBullet(GameObject bullet)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        if (bullet.GetComponent<BulletController>() is { } controller)
            controller.AwaitsConveyor = true;
        _stored.Enqueue(bullet);
        StartSuction();
        TryScheduleDelivery(_lastFireDelay);
    }

    /// <summary>
    /// Records the pace (at least 0.05 s) and sends the next batch if it is due. Returns false only when
    /// nothing is stored; true otherwise, also when it is too early to send.
    /// </summary>
    public bool TryScheduleDelivery(float fireDelay)
    {
        // NaN would otherwise survive Max and stall the queue forever.
        _lastFireDelay = float.IsNaN(fireDelay) ? MinFireDelay : MathF.Max(fireDelay, MinFireDelay);
        if (_stored.Count == 0)
            return false;

        var now = GameTime.TimeSinceStart;
        if (now < _nextScheduleTime)
            return true;

        var batch = Math.Max(1, (int)MathF.Ceiling((_timeToInlet + _timeToAmmo) / _lastFireDelay));
        for (var i = 0; i < batch; i++)
        {
            var bullet = DequeueLive();
            if (bullet is null)
                break;
            _inFlight.Add(bullet);
            if (bullet.GetComponent<BulletController>() is { } controller && controller)
            {
                controller.AwaitsConveyor = false;
                controller.PrepareForConveyor();
                controller.ToggleCollider(false);
            }
            StartDelivery(bullet, _lastFireDelay * i);
        }

        _nextScheduleTime = now + _lastFireDelay * batch;
        return true;
    }

    /// <summary>
    /// Forgets the stored bullets (they stay where they are), lets the next registered bullet leave at once and
    /// stops the suction. Bullets already on their way still arrive.
    /// </summary>
    public void ResetQueue()
    {
        // Forgotten, they fall on as any board bullet and go once they leave the board.
        foreach (var bullet in _stored)
        {
            if (BulletController.IsInPlay(bullet) && bullet.GetComponent<BulletController>() is { } controller)
                controller.AwaitsConveyor = false;
        }
        _stored.Clear();
        _nextScheduleTime = GameTime.TimeSinceStart;
        StopSuction();
    }

    /// <summary>
    /// Dissolves every stored and every travelling bullet over <paramref name="dissolveTime"/> seconds; none of
    /// them is delivered. Holds the next batch back 0.1 s and stops the suction.
    /// </summary>
    public void ClearAndDissolveAll(float dissolveTime = 1f)
    {
        foreach (var bullet in _stored)
        {
            if (BulletController.IsInPlay(bullet) && bullet.GetComponent<BulletController>() is { } controller)
                controller.DissolveAndDestroy(dissolveTime);
        }
        _stored.Clear();

        foreach (var bullet in _inFlight)
        {
            if (!BulletController.IsInPlay(bullet))
                continue;
            KillDeliveries(bullet);
            if (bullet.GetComponent<BulletController>() is { } controller)
                controller.DissolveAndDestroy(dissolveTime);
        }
        _inFlight.Clear();
        _spareDeliveries.AddRange(_deliveries);
        _deliveries.Clear();

        _nextScheduleTime = GameTime.TimeSinceStart + ClearHoldBack;
        StopSuction();
    }

    /// <summary>
    /// Makes deliveries ahead until it holds <paramref name="count"/>, so the first batches of a level carry
    /// their bullets on kept tweens as later ones do; more are still made when a batch needs them. Its lists
    /// keep room for as many bullets on their way, and its queue for <paramref name="waiting"/> bullets waiting:
    /// the most the board sends it before a batch can leave.
    /// </summary>
    public void PrepareDeliveries(int count, int waiting = 0)
    {
        var inlet = RequirePoint(_inletPoint, nameof(_inletPoint)).Position;
        var ammo = RequirePoint(_ammoPoint, nameof(_ammoPoint)).Position;
        _stored.EnsureCapacity(Math.Max(count, waiting));
        _inFlight.EnsureCapacity(count);
        _deliveries.EnsureCapacity(count);
        _spareDeliveries.EnsureCapacity(count);
        while (_deliveries.Count + _spareDeliveries.Count < count)
        {
            var delivery = new ConveyorDelivery(this);
            delivery.BuildAhead(inlet, ammo, _arcHeight, _timeToInlet, _timeToAmmo, DeliveredScale);
            _spareDeliveries.Add(delivery);
        }
    }

    private GameObject? DequeueLive()
    {
        while (_stored.Count > 0)
        {
            var bullet = _stored.Dequeue();
            if (BulletController.IsInPlay(bullet))
                return bullet;
        }
        return null;
    }

    private void StartDelivery(GameObject bullet, float offset)
    {
        var inlet = RequirePoint(_inletPoint, nameof(_inletPoint)).Position;
        var delivery = TakeSpareDelivery(offset) ?? new ConveyorDelivery(this);
        _deliveries.Add(delivery);
        delivery.Start(bullet, offset, inlet, _arcHeight, _timeToInlet, _timeToAmmo, DeliveredScale);
    }

    // One whose tweens are all done, laid out for the same leaving offset if there is one.
    private ConveyorDelivery? TakeSpareDelivery(float offset)
    {
        var pick = -1;
        for (var i = 0; i < _spareDeliveries.Count; i++)
        {
            var spare = _spareDeliveries[i];
            if (!spare.IsIdle)
                continue;
            pick = i;
            if (spare.Offset == offset)
                break;
        }
        if (pick < 0)
            return null;
        var delivery = _spareDeliveries[pick];
        _spareDeliveries.RemoveAt(pick);
        return delivery;
    }

    internal void LeaveOutlet(ConveyorDelivery delivery)
    {
        var transform = delivery.Bullet.Transform;
        transform.Position = RequirePoint(_outletPoint, nameof(_outletPoint)).Position;
        if (delivery.Bullet.GetComponentInChildren<SpriteRenderer>() is { } renderer)
            renderer.SortingOrder = ConveyorSortingOrder;
        delivery.StartSecondJump(RequirePoint(_ammoPoint, nameof(_ammoPoint)).Position, _arcHeight, _timeToAmmo);
    }

    internal void Deliver(ConveyorDelivery delivery)
    {
        var bullet = delivery.Bullet;
        var handler = AmmoDelivered;
        if (handler is not null && bullet.GetComponent<BulletController>() is { } controller && controller)
        {
            handler(new AmmoLoad(
                controller.IsPenetrate,
                controller.IsExplosive,
                controller.IsElectric,
                controller.CurrentSprite,
                controller.IsExplosive ? controller.GetExplosiveRadius() : 0f,
                controller.IsElectric ? controller.GetElectricBounces() : 0));
        }

        _inFlight.Remove(bullet);
        if (RemoveSame(_deliveries, delivery))
            _spareDeliveries.Add(delivery);
        BulletController.Retire(bullet);
        if (_stored.Count == 0)
            StopSuction();
    }

    // By reference: a list's Remove compares with the type's default comparer, which the runtime makes at
    // its first use, the level's first delivery.
    private static bool RemoveSame(List<ConveyorDelivery> list, ConveyorDelivery item)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    private void KillDeliveries(GameObject bullet)
    {
        foreach (var delivery in _deliveries)
        {
            if (ReferenceEquals(delivery.Bullet, bullet))
                delivery.Kill();
        }
    }

    /// <summary>Turns the bullet a fifth of the way toward its direction of travel since the last update.</summary>
    internal static void TurnTowardMotion(Transform transform, ref Vector3 lastPosition)
    {
        var p = transform.Position;
        var dx = p.X - lastPosition.X;
        var dy = p.Y - lastPosition.Y;
        if (dx * dx + dy * dy <= 0.0001f)
            return;
        var target = MathF.Atan2(dy, dx) * (180f / MathF.PI) - 90f;
        var current = transform.Rotation;
        transform.Rotation = current + 0.2f * ShortestDelta(current, target);
        lastPosition = p;
    }

    /// <summary>Signed difference from <paramref name="from"/> to <paramref name="to"/> in degrees, in (−180, 180].</summary>
    internal static float ShortestDelta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d < 0f)
            d += 360f;
        if (d > 180f)
            d -= 360f;
        return d;
    }

    private void StartSuction()
    {
        if (_isSucking)
            return;
        foreach (var fx in _suckFX)
        {
            if (fx)
                fx.Play();
        }
        _isSucking = true;
    }

    private void StopSuction()
    {
        if (!_isSucking)
            return;
        foreach (var fx in _suckFX)
        {
            if (fx)
                fx.Stop();
        }
        _isSucking = false;
    }

    private Transform RequirePoint(Transform? point, string field) =>
        point ?? throw new InvalidOperationException($"{nameof(ConveyorController)} on \"{GameObject.Name}\" needs {field} set.");
}
