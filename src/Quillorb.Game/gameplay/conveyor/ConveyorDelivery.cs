using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>The tweens carrying one scheduled bullet, kept so a clear can kill them without completing.</summary>
internal sealed class ConveyorDelivery
{
    public ConveyorDelivery(GameObject bullet) => Bullet = bullet;

    public GameObject Bullet { get; }

    public Sequence? Sequence { get; set; }

    /// <summary>The jump from the outlet to the ammo point; made when the first jump ends.</summary>
    public Tween? SecondJump { get; set; }

    public void Kill()
    {
        Sequence?.Kill();
        SecondJump?.Kill();
    }
}
