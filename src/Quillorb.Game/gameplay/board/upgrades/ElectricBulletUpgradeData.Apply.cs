/*
 * Turns the hit bullet itself electric; being electric alone doesn't stop later pegs upgrading it.
 */
namespace Quillorb.Gameplay.Pegfall.Upgrades;

public sealed partial class ElectricBulletUpgradeData
{
    public override void ApplyUpgrade(BulletController bullet, PegController sourcePeg)
    {
        bullet.SetElectric(true, _bounces);
        bullet.SetSprite(BulletSprites.Get(_sprite));
    }
}
