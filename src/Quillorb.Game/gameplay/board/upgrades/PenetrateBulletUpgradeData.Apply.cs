/*
 * Makes the hit bullet itself penetrating, if it still exists; while penetrating, it takes only
 * multiplying upgrades from pegs.
 */
namespace Quillorb.Gameplay.Pegfall.Upgrades;

public sealed partial class PenetrateBulletUpgradeData
{
    public override void ApplyUpgrade(BulletController bullet, PegController sourcePeg)
    {
        if (!bullet)
            return;
        bullet.SetPenetrate(true);
        bullet.SetSprite(BulletSprites.Get(_penetrateSprite));
    }
}
