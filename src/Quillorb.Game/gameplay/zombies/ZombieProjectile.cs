using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>A ranged zombie's throw: one jump to the target, then the hero takes the hit. It checks no collisions.</summary>
public sealed class ZombieProjectile : Component
{
    [Authored] internal float _arcHeight = 2f;
    [Authored] internal float _travelTime = 0.6f;
    [Authored] internal float _damage = 1f;

    public float Damage => _damage;

    /// <summary>Jumps from <paramref name="from"/> to <paramref name="to"/>; the hit lands when the jump ends.</summary>
    public void Launch(Vector3 from, Vector3 to)
    {
        Transform.Position = from;
        var rb = GetComponent<Rigidbody>();
        if (rb)
            rb!.BodyType = BodyType.Kinematic;
        Tween.Sequence()
            .Append(Transform.TweenJump(to, _arcHeight, 1, _travelTime).SetEase(Ease.Linear))
            .SetLink(GameObject)
            .OnComplete(Land);
    }

    private void Land()
    {
        var hero = HeroController.Instance;
        if (hero)
            hero!.TakeDamage(_damage);
        GameObject.Destroy(GameObject);
    }
}
