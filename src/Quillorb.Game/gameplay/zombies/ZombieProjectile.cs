using System.Diagnostics.CodeAnalysis;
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
        BuildFlight(to);
        if (_rented)
            _flight.SetAutoKill(false);
    }

    /// <summary>
    /// On a copy made ahead for its template's pool, still switched off: builds its flight, kept and killed at
    /// once (before its first advance it sets nothing and runs no callback, and a restart lists it anew where
    /// a flight made then would be), so its first throw only aims and restarts it as a later one does.
    /// </summary>
    internal void BuildFlightAhead()
    {
        if (_flight is not null)
            return;
        BuildFlight(Transform.Position);
        _flight.SetAutoKill(false);
        _flight.Kill();
    }

    [MemberNotNull(nameof(_flight), nameof(_jump))]
    private void BuildFlight(Vector3 to)
    {
        _jump = Transform.TweenJump(to, _arcHeight, 1, _travelTime).SetEase(Ease.Linear);
        _flight = Tween.Sequence()
            .Append(_jump)
            .SetLink(GameObject)
            .OnComplete(Land);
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
