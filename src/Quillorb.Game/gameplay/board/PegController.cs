using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Gameplay.Pegfall.Upgrades;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>One peg: flashes on every hit and gives its board upgrade to each bullet at most once.</summary>
public sealed class PegController : Component
{
    public const string PegTag = "Peg";

    private const float FlashSeconds = 0.2f;
    // Slack on the due time, so a sum of frame deltas meets the round duration on the frame it should.
    private const double DueSlack = 1e-6;

    [Authored] internal PegfallUpgradeData? _assignedUpgrade;
    [Authored] internal Transform? _lightRoot;

    private IPegUpgradePickup? _pickupInstance;
    // Scaled time the light goes out; a newer hit moves it on. No flash running when not lit.
    private double _flashEndsAt;
    private bool _flashing;

    internal PegfallUpgradeData? AssignedUpgrade => _assignedUpgrade;

    internal IPegUpgradePickup? PickupInstance => _pickupInstance;

    internal Transform? LightRoot => _lightRoot;

    public bool IsAvailableForUpgrade() => _assignedUpgrade is null;

    /// <summary>Puts <paramref name="upgrade"/> on this peg, shown by <paramref name="visual"/> when given.</summary>
    public void AssignUpgrade(PegfallUpgradeData? upgrade, IPegUpgradePickup? visual)
    {
        _assignedUpgrade = upgrade;
        _pickupInstance = visual;
        visual?.AttachToPeg(this);
    }

    /// <summary>Forgets the upgrade and its pickup; the pickup object stays where it is.</summary>
    public void DetachUpgrade()
    {
        _assignedUpgrade = null;
        _pickupInstance = null;
    }

    /// <summary>Forgets the upgrade and ends the pickup if its object still exists.</summary>
    public void ClearUpgrade()
    {
        _assignedUpgrade = null;
        if (_pickupInstance is not null && _pickupInstance.GameObject)
            _pickupInstance.End();
        _pickupInstance = null;
    }

    public void SetHintActive(bool active)
    {
        if (_lightRoot)
            _lightRoot!.GameObject.SetActive(active);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var bullet = collision.GameObject.GetComponent<BulletController>();
        Flash();
        GameEvents.OnBulletCollisionWithPeg?.Invoke();
        if (bullet is null || _assignedUpgrade is null)
            return;
        var plain = !bullet.IsPenetrate && !bullet.IsExplosive;
        var multiply = _assignedUpgrade is TwoXBulletsUpgradeData or ThreeXBulletsUpgradeData;
        if (multiply && bullet.MultipliedByZone)
            return;
        if ((plain || multiply) && !bullet.HasProcessedPeg(this))
        {
            bullet.RegisterProcessedPeg(this);
            _assignedUpgrade.ApplyUpgrade(bullet, this);
        }
    }

    // The flash is timed here rather than by a wait per hit: bullets hit pegs hundreds of times a second.
    protected override void OnUpdate()
    {
        if (!_flashing || Engine.Clock.TimeSinceStart + DueSlack < _flashEndsAt)
            return;
        _flashing = false;
        SetLight(false);
    }

    private void Flash()
    {
        _flashEndsAt = Engine.Clock.TimeSinceStart + FlashSeconds;
        _flashing = true;
        SetLight(true);
    }

    private void SetLight(bool on)
    {
        if (_lightRoot)
            _lightRoot!.GameObject.SetActive(on);
    }
}
