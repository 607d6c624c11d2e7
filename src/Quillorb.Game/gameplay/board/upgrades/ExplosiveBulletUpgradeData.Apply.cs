/*
 * Makes the hit bullet itself explosive with this upgrade's radius; while explosive, it takes only
 * multiplying upgrades from pegs.
 */
namespace Quillorb.Gameplay.Pegfall.Upgrades;

public sealed partial class ExplosiveBulletUpgradeData
{
    public override void ApplyUpgrade(BulletController bullet, PegController sourcePeg)
    {
        bullet.SetExplosive(true);
        bullet.SetSprite(BulletSprites.Get(_sprite));
        bullet.SetExplosiveRadius(_radius);
    }
}
