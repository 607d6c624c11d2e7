using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Quillorb.Gameplay.Pegfall.Upgrades;

public abstract partial class PegfallUpgradeData
{
    /// <summary>
    /// What this upgrade does to a bullet that hit <paramref name="sourcePeg"/>. Called only by the peg, which
    /// has already decided that the upgrade applies and registered itself in the bullet's processed pegs.
    /// </summary>
    public abstract void ApplyUpgrade(BulletController bullet, PegController sourcePeg);

    /// <summary>
    /// A copy of a live bullet at <paramref name="position"/> that inherits its state and passes through the
    /// peg that made it, and through <paramref name="siblings"/> (the bullet and copies born on the same
    /// spot), which would otherwise burst apart from the overlap.
    /// </summary>
    private protected static GameObject CopyBullet(BulletController bullet, PegController sourcePeg, NVector2 position, NVector2 velocity,
        ReadOnlySpan<GameObject> siblings = default)
    {
        var copy = BulletController.CopyOf(bullet, new NVector3(position, bullet.Transform.Position.Z));
        var copyBody = copy.GetComponent<Rigidbody>();
        var body = bullet.GetComponent<Rigidbody>();
        if (copyBody is not null && body is not null)
        {
            copyBody.Velocity = velocity;
            copyBody.GravityScale = body.GravityScale;
            copyBody.BodyType = body.BodyType;
        }

        var copyBullet = copy.GetComponent<BulletController>();
        if (copyBullet is not null)
        {
            copyBullet.CopyProcessedPegsFrom(bullet);
            copyBullet.CopyStateFrom(bullet);
            copyBullet.SetDropped(true);
            copyBullet.RegisterProcessedPeg(sourcePeg);
        }

        var physics = Quillorb.Engine.Hosting.EngineContext.Current.Physics;
        var copyCollider = copy.GetComponent<Collider>();
        if (copyCollider is null)
            return copy;
        if (sourcePeg.GetComponent<Collider>() is { } pegCollider)
            physics.IgnoreCollision(pegCollider, copyCollider);
        if (bullet.GetComponent<Collider>() is { } bulletCollider)
            physics.IgnoreCollision(bulletCollider, copyCollider);
        foreach (var sibling in siblings)
        {
            if (sibling && sibling.GetComponent<Collider>() is { } siblingCollider)
                physics.IgnoreCollision(siblingCollider, copyCollider);
        }
        return copy;
    }
}
