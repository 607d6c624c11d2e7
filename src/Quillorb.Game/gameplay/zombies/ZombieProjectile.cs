using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// A ranged zombie's throw: one jump to the target, then the hero takes the hit. It checks no collisions.
/// A copy rented from its template's pool switches off when it lands, for the next throw.
/// </summary>
public sealed class ZombieProjectile : Component
{
    [Authored] internal float _arcHeight = 2f;
    [Authored] internal float _travelTime = 0.6f;
    [Authored] internal float _damage = 1f;

    // Kept from this copy's first throw and played again towards the next target.
    private Sequence? _flight;
    private JumpTween? _jump;
    private bool _rented;

    public float Damage => _damage;

    /// <summary>Marks this copy as kept by its template's pool.</summary>
    internal void MarkRented() => _rented = true;

    /// <summary>Jumps from <paramref name="from"/> to <paramref name="to"/>; the hit lands when the jump ends.</summary>
    public void Launch(Vector3 from, Vector3 to)
    {
        Transform.Position = from;
        var rb = GetComponent<Rigidbody>();
        if (rb)
            rb!.BodyType = BodyType.Kinematic;
        if (_flight is not null && _rented)
        {
            _jump!.ChangeEndValue(to);
            _flight.Restart();
            return;
        }
        _jump = Transform.TweenJump(to, _arcHeight, 1, _travelTime).SetEase(Ease.Linear);
        _flight = Tween.Sequence()
            .Append(_jump)
            .SetLink(GameObject)
            .OnComplete(Land);
        if (_rented)
            _flight.SetAutoKill(false);
    }

    private void Land()
    {
        var hero = HeroController.Instance;
        if (hero)
            hero!.TakeDamage(_damage);
        if (_rented)
            GameObject.SwitchOffAtEndOfFrame(GameObject);
        else
            GameObject.Destroy(GameObject);
    }
}
