/*
 * Turns one bullet into three: the original flies on unchanged while two copies leave its
 * position, turned by the spread angle to either side.
 */
using Quillorb.Engine.Physics;
using NVector2 = System.Numerics.Vector2;

namespace Quillorb.Gameplay.Pegfall.Upgrades;

public sealed partial class ThreeXBulletsUpgradeData
{
    public override void ApplyUpgrade(BulletController bullet, PegController sourcePeg)
    {
        if (!bullet || !sourcePeg)
            return;
        var position = bullet.Transform.Position2D;
        var velocity = bullet.GetComponent<Rigidbody>()?.Velocity ?? NVector2.Zero;
        Quillorb.Engine.Objects.GameObject? first = null;
        foreach (var angle in (ReadOnlySpan<float>)[-_spreadAngle, _spreadAngle])
        {
            var a = angle * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(a);
            // Plain 2D rotation, so the speed is kept and a positive angle turns
            // counter-clockwise: at 90 degrees (0, -5) becomes (5, 0).
            var turned = new NVector2(velocity.X * cos - velocity.Y * sin, velocity.X * sin + velocity.Y * cos);
            var copy = first is null
                ? CopyBullet(bullet, sourcePeg, position, turned)
                : CopyBullet(bullet, sourcePeg, position, turned, [first]);
            // Kept so that the second copy ignores collisions with the first.
            first ??= copy;
        }
    }
}
