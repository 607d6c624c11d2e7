/*
 * Adds one copy with the bullet's own position and velocity; the pair can overlap because
 * CopyBullet makes their colliders ignore each other.
 */
using Quillorb.Engine.Physics;

namespace Quillorb.Gameplay.Pegfall.Upgrades;

public sealed partial class TwoXBulletsUpgradeData
{
    public override void ApplyUpgrade(BulletController bullet, PegController sourcePeg)
    {
        if (!bullet || !sourcePeg)
            return;
        var velocity = bullet.GetComponent<Rigidbody>()?.Velocity ?? default;
        CopyBullet(bullet, sourcePeg, bullet.Transform.Position2D, velocity);
    }
}
