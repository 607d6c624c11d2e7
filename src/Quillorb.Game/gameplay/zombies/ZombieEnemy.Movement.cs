/*
 * Moves the zombie in physics steps and times its attacks in frame updates, with _st deciding
 * which of the two acts. A melee zombie goes from Walk to Queue at the manager's line and to
 * Attack on reaching its slot; a ranged one goes from Walk straight to Attack. While queued,
 * collision callbacks keep _blockers, which QueueStep reads to hold a zombie back until it is
 * first in line and commits.
 */
using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Time;

namespace Quillorb.Gameplay.Pegfall;

public partial class ZombieEnemy
{
    internal const float RangedAttackMass = 7f;
    internal const float ArrivalRadiusFraction = 0.6f;

    protected override void OnPhysicsStep()
    {
        if (_topPaused || _isDead)
            return;
        switch (_st)
        {
            case State.Walk:
                WalkStep();
                break;
            case State.Queue when !_isRanged:
                QueueStep();
                break;
        }
    }

    protected override void OnUpdate()
    {
        if (_topPaused || _isDead || _st != State.Attack)
            return;
        var now = GameTime.TimeSinceStart;
        if (now < _nextAttackTime)
            return;
        if (_anim)
            _anim!.SetTrigger(HashAttack);
        if (_isRanged)
            Throw();
        else
            Strike();
        // Counted from this frame, not from the missed due time, so a long frame causes no burst
        // of attacks. An attack speed of 2 gives 0.5 s between them.
        _nextAttackTime = now + 1f / _attackSpeed;
    }

    private void WalkStep()
    {
        ApproachVelocity(new Vector2(-_speed, 0f));
        var x = Transform.Position.X;
        if (_isRanged)
        {
            var hero = HeroController.Instance;
            // A signed distance along x: with the hero at -4 and a range of 6 it stops at x 2 or
            // less. Without a hero it walks on.
            if (hero && x - hero!.Transform.Position.X <= _attackDistance)
                BeginRangedAttack();
            return;
        }
        if (_pm && x <= _pm!.minAttackX)
        {
            _slot = _pm.ReservePreferFree(Transform.Position, this);
            _st = State.Queue;
        }
    }

    private void BeginRangedAttack()
    {
        if (_st == State.Attack)
            return;
        if (_rb)
        {
            // Stopped and made heavier, but the body type is left alone, unlike a melee zombie,
            // which turns kinematic on arrival.
            _rb!.Velocity = Vector2.Zero;
            _rb.Mass = RangedAttackMass;
        }
        _st = State.Attack;
        _nextAttackTime = GameTime.TimeSinceStart + 1f / _attackSpeed;
    }

    private void QueueStep()
    {
        if (!_pm || _slot is null)
            return;
        var pm = _pm!;
        var here = Transform.Position;
        // Until it commits, a strictly nearer free slot can win it over. It leaves the old queue
        // before joining another, and the blocker count restarts because it was taken against the
        // old queue.
        if (!_committed)
        {
            var free = pm.ClosestFreeSlot(here);
            if (free is not null && free != _slot
                && Vector3.DistanceSquared(free.Position, here) < Vector3.DistanceSquared(_slot.Position, here))
            {
                pm.ReleaseZombie(this);
                _slot = pm.ReservePreferFree(here, this);
                _blockers = 0;
            }
        }

        var q = pm.QueueIndex(_slot, this);
        bool mayMove;
        if (q == 0)
        {
            mayMove = true;
            if (!_committed)
            {
                // Commitment lasts for the rest of this life: from here on it neither changes slot
                // nor waits for blockers, even if its index changes.
                _committed = true;
                _blockers = 0;
            }
        }
        else
        {
            mayMove = _committed || _blockers <= 0;
        }

        var bodyPos = _rb ? _rb!.Position : new Vector2(here.X, here.Y);
        var target = _slot.Position;
        var d = new Vector2(target.X, target.Y) - bodyPos;
        var len = d.Length();
        // Right on the slot there is no direction to normalize, so zero avoids dividing by a zero
        // length.
        var u = len > 0.00001f ? d / len : Vector2.Zero;
        ApproachVelocity(mayMove ? u * _speed : Vector2.Zero);
        // The extra push scales with the step: a boostForce of 300 at a 0.02 s step adds a force
        // of 6 towards the slot.
        if (_committed && _rb)
            _rb!.AddForce(u * boostForce * GameTime.FixedDeltaTime);
        // Below minQueueY only downward speed is cancelled, after the steering above has set it;
        // sideways and upward movement stay.
        if (_rb && bodyPos.Y < minQueueY && _rb!.Velocity.Y < 0f)
            _rb.Velocity = _rb.Velocity with { Y = 0f };

        var radius = _col ? _col!.Radius : 0f;
        // A collider radius of 0.5 counts as arrived within 0.3 of the slot. Without a collider
        // the radius is 0, so only an exact hit does.
        if (_committed && len <= ArrivalRadiusFraction * radius)
        {
            pm.ConfirmOwner(_slot, this);
            if (_rb)
            {
                _rb!.Velocity = Vector2.Zero;
                // Kinematic, so zombies pressing from behind can't shove it off its slot.
                _rb.BodyType = BodyType.Kinematic;
            }
            _st = State.Attack;
            _nextAttackTime = GameTime.TimeSinceStart + 1f / _attackSpeed;
        }
    }

    // Moves the body's velocity towards the target by at most accel × step, landing on it when that close.
    private void ApproachVelocity(Vector2 target)
    {
        if (!_rb)
            return;
        var v = _rb!.Velocity;
        var delta = target - v;
        var maxStep = accel * GameTime.FixedDeltaTime;
        var dist = delta.Length();
        // With accel 8 and a 0.02 s step the change is at most 0.16, so speed 1 from rest takes
        // seven steps. Equal velocities take the first branch, which keeps the division away from
        // zero.
        _rb.Velocity = dist <= maxStep ? target : v + delta / dist * maxStep;
    }

    private void Strike()
    {
        GameEvents.OnEnemyAttack?.Invoke();
        var hero = HeroController.Instance;
        if (hero)
            hero!.TakeDamage(_damage);
    }

    private void Throw()
    {
        if (!projectilePrefab)
            return;
        GameEvents.OnEnemyThrow?.Invoke();
        var start = Transform.Position + new Vector3(0f, 1f, 0f);
        if (projectilePrefab!.GetComponent<ZombieProjectile>() is not { } template)
        {
            // A prefab without the projectile component is only placed: no pooling and no Launch.
            GameObject.Instantiate(projectilePrefab, start, 0f);
            return;
        }
        // Reused copies: a thrower throws every second or so all wave long.
        var projectile = TemplatePool<ZombieProjectile>.For(template).Rent(start);
        projectile.MarkRented();
        var hero = HeroController.Instance;
        var from = projectile.Transform.Position;
        // With no hero to aim at, it throws five units to the left, the way zombies walk.
        projectile.Launch(from, hero ? hero!.Transform.Position : from - new Vector3(5f, 0f, 0f));
    }

    protected override void OnCollisionEnter(Collision collision) => CountBlocker(collision, +1);

    protected override void OnCollisionExit(Collision collision) => CountBlocker(collision, -1);

    // Only an uncommitted queued zombie counts the uncommitted zombies ahead of it at its point.
    private void CountBlocker(Collision collision, int delta)
    {
        if (_st != State.Queue || _committed || !_pm || _slot is null)
            return;
        var other = collision.Collider.GetComponent<ZombieEnemy>();
        if (other is null || !other || other == this || other._committed)
            return;
        // Only those ahead count: at index 2, touching index 1 adds a blocker and touching index 3
        // doesn't. The floor at 0 absorbs the end of a contact that began while still walking and
        // was never counted.
        if (_pm!.QueueIndex(_slot, other) < _pm.QueueIndex(_slot, this))
            _blockers = Math.Max(0, _blockers + delta);
    }
}
