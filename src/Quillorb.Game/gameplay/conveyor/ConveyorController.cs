using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// Carries collected board bullets from the finish zone to the hero in batches paced by the hero's fire delay.
/// </summary>
public sealed class ConveyorController : Component
{
    [Authored] internal Transform? _inletPoint;
    [Authored] internal Transform? _outletPoint;
    [Authored] internal Transform? _ammoPoint;
    [Authored] internal float _timeToInlet = 0.25f;
    [Authored] internal float _timeToAmmo = 0.25f;
    [Authored] internal float _arcHeight = 1f;
    [Authored] internal ParticleEffect[] _suckFX = Array.Empty<ParticleEffect>();

    public event AmmoDelivered? AmmoDelivered;

    private readonly Queue<GameObject> _stored = new();
    private readonly List<GameObject> _inFlight = new();
    private float _nextScheduleTime;
    private float _lastFireDelay;
    private bool _isSucking;

    public bool HasPending => _stored.Count > 0;
    public int InFlightCount => _inFlight.Count;
    public int StoredCount => _stored.Count;
    public float DeliveryTime => _timeToInlet + _timeToAmmo;

    public void RegisterBullet(GameObject bullet) => throw new NotImplementedException();

    public bool TryScheduleDelivery(float fireDelay) => throw new NotImplementedException();

    public void ResetQueue() => throw new NotImplementedException();

    public void ClearAndDissolveAll(float dissolveTime = 1f) => throw new NotImplementedException();
}
