using Quillorb.Engine.Rendering;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>What a zone's clone takes over from its bullet: the upgrade flags, radius, bounces, zone mark and sprite.</summary>
internal readonly record struct BulletLook(
    bool IsPenetrate, bool IsExplosive, float ExplosiveRadius, bool IsElectric, int ElectricBounces, bool MultipliedByZone, Sprite? Sprite)
{
    public static BulletLook Of(BulletController bullet) => new(
        bullet.IsPenetrate, bullet.IsExplosive, bullet.GetExplosiveRadius(), bullet.IsElectric, bullet.GetElectricBounces(),
        bullet.MultipliedByZone, bullet.CurrentSprite);
}
