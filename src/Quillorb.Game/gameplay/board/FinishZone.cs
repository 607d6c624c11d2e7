using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>The trigger across the bottom of the board: hands every zone-marked bullet to the conveyor.</summary>
public sealed class FinishZone : Component
{
    [Authored] internal ConveyorController? _conveyor;

    protected override void OnTriggerEnter(Collider other)
    {
        var bullet = other.GetComponent<BulletController>();
        if (bullet is null || !bullet.HasProcessedMultiplier)
            return;
        if (_conveyor)
            _conveyor!.RegisterBullet(other.GameObject);
    }
}
