using System.Runtime.CompilerServices;
using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tasks;

namespace Quillorb.Gameplay.Pegfall;

// Deliveries, the shoot loop, target choice and the in-flight bookkeeping.
public sealed partial class HeroController
{
    /// <summary>Forgets every queued shot. A running loop finds nothing at its next check and winds down.</summary>
    public void ResetAmmo()
    {
        _ammo = 0;
        _shooting = false;
        _ammoQueue.Clear();
    }

    /// <summary>
    /// A bullet is gone (with its last target and base damage) or a zombie died (itself, 0): debits the
    /// pending damage and counts one bullet less in flight.
    /// </summary>
    public void NotifyBulletDestroyed(Component? target, float dmg) => Debit(target, dmg);

    private void OnBulletHit(Component zombie, float dmg) => Debit(zombie, dmg);

    private void Debit(Component? zombie, float dmg)
    {
        if (zombie is not null && _pendingDamage.TryGetValue(zombie, out var pending))
        {
            pending -= dmg;
            if (pending <= 0f)
                _pendingDamage.Remove(zombie);
            else
                _pendingDamage[zombie] = pending;
        }
        _bulletsInFlight = Math.Max(0, _bulletsInFlight - 1);
    }

    // One delivery is one shot, carrying one upgrade at most: penetrate wins, then electric alone,
    // then explosive. The delivered radius is dropped; the bullet has its own.
    internal void OnAmmoDelivered(AmmoLoad load)
    {
        if (load.IsPenetrate)
            EnqueueAmmo(new AmmoLoad(true, false, false, load.Sprite, 0f, 0));
        else if (load.IsElectric && !load.IsExplosive)
            EnqueueAmmo(new AmmoLoad(false, false, true, load.Sprite, 0f, load.ElectricBounces));
        else if (load.IsExplosive)
            EnqueueAmmo(new AmmoLoad(false, true, false, null, 0f, 0));
        else
            EnqueueAmmo(AmmoLoad.Plain);
    }

    private void EnqueueAmmo(AmmoLoad shot)
    {
        _ammoQueue.Enqueue(shot);
        _ammo += 1;
        _conveyor!.TryScheduleDelivery(_baseFireDelay / Stats.AttackSpeedMultiplier);
        if (!_shooting)
            ShootLoop().Forget();
    }

    // Kept (two made ahead with the hero, as a loop starts the next before it ends): it runs every round of
    // shooting and must not allocate.
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask ShootLoop()
    {
        _shooting = true;
        // The loop ends with the hero: a scene unload must not leave it polling a destroyed object.
        var ct = DestroyCancellationToken;
        while (_ammo > 0)
        {
            if (_topPaused)
            {
                await Wait.NextFrame(ct);
                continue;
            }

            var target = FindTarget();
            if (target is null || _ammoQueue.Count == 0)
            {
                await Wait.NextFrame(ct);
                continue;
            }

            Fire(target);
            var fireDelay = _baseFireDelay / Stats.AttackSpeedMultiplier;
            _conveyor!.TryScheduleDelivery(fireDelay);
            await Wait.Milliseconds(Math.Max(0, (int)(fireDelay * 1000f)), ct: ct);
        }

        while (_bulletsInFlight > 0)
            await Wait.NextFrame(ct);

        _shooting = false;
        if (_ammo <= 0)
            AmmoDepleted?.Invoke();
        else
            ShootLoop().Forget();
    }

    private static readonly Action<HeroBullet> s_takeShotLook = static b => b.TakeLook();

    /// <summary>
    /// The most shots the hero can have in flight at once: one per fire delay for as long as the longest
    /// flight lasts. A shot flies at most the lane's run from the fire point to where shots end, and an electric
    /// one that run again for each of its <paramref name="bounces"/>.
    /// </summary>
    internal int ShotsInFlightAtMost(int bounces)
    {
        var fire = _firePoint ? _firePoint!.Position : Transform.Position;
        var run = Math.Max(0f, HeroBullet.MaxX - fire.X) + Math.Max(0f, fire.Y - HeroBullet.MinY);
        var flight = (1 + Math.Max(0, bounces)) * run / Math.Max(_baseBulletSpeed, 0.001f);
        // The loop waits whole milliseconds, and at least a frame between two shots.
        var delay = Math.Max(MathF.Floor(_baseFireDelay / Stats.AttackSpeedMultiplier * 1000f) / 1000f, MinShotSpacing);
        return (int)Math.Min(MathF.Ceiling(flight / delay) + 1f, MostShotsAhead);
    }

    // A frame at the fastest the game steps; and a ceiling, should an upgrade make the delay next to nothing.
    private const float MinShotSpacing = 1f / 240f;
    private const int MostShotsAhead = 512;

    /// <summary>
    /// Makes ahead, switched off, as many shots as can be in flight at once, so the shoot loop never makes one:
    /// with the level, and again when a bought upgrade fires faster. Tops up only what is missing.
    /// </summary>
    internal void KeepShotsAhead(int bounces)
    {
        _shotBounces = Math.Max(0, bounces);
        if (_bulletPrefab?.GetComponent<HeroBullet>() is { } shot)
            TemplatePool<HeroBullet>.For(shot).Prefill(ShotsInFlightAtMost(_shotBounces), s_takeShotLook);
    }

    private static readonly Action<HeroBullet> s_prepareBullet = static b => b.PrepareReuse();

    private void Fire(Component target)
    {
        var ammo = _ammoQueue.Dequeue();
        if (_animator)
            _animator!.SetTrigger(ShootTrigger);
        if (_gunFXAnimator)
            _gunFXAnimator!.SetTrigger(ShootTrigger);
        GameEvents.OnHeroShoot?.Invoke();

        var template = _bulletPrefab!.GetComponent<HeroBullet>()
            ?? throw new InvalidOperationException($"The hero's {nameof(_bulletPrefab)} needs a {nameof(HeroBullet)}.");
        var bullet = TemplatePool<HeroBullet>.For(template).Rent(_firePoint!.Position, s_prepareBullet);
        var damage = _baseBulletDmg * Stats.DamageMultiplier;
        bullet.Setup(this, target, _baseBulletSpeed, damage, Stats.CritChance, _onBulletHit ??= OnBulletHit, ammo);

        _pendingDamage[target] = PendingDamageOf(target) + damage;
        _bulletsInFlight++;
        _ammo--;
    }

    /// <summary>
    /// The leftmost living zombie within range of the fire point along x whose pending damage is below its
    /// health, and whose body is inside the main camera's view; the range grows by 2 from the base until 18.5.
    /// Ties go to the earlier one in the list.
    /// </summary>
    internal Component? FindTarget()
    {
        var fireX = _firePoint!.Position.X;
        var viewRight = TargetableRightEdge();
        var targets = HeroTargets.Current;
        var alive = targets.Alive;
        for (var r = _maxShootDistance; r < MaxSearchRange; r += RangeStep)
        {
            Component? best = null;
            var bestX = float.PositiveInfinity;
            // By index: a foreach over the interface would box the list's enumerator every pass, every frame.
            for (var i = 0; i < alive.Count; i++)
            {
                var zombie = alive[i];
                if (!zombie)
                    continue;
                var hp = targets.Health(zombie);
                if (hp <= 0f)
                    continue;
                var x = zombie.Transform.Position.X;
                if (MathF.Abs(x - fireX) > r || x > viewRight)
                    continue;
                if (_pendingDamage.TryGetValue(zombie, out var pending) && pending >= hp)
                    continue;
                if (x < bestX)
                {
                    best = zombie;
                    bestX = x;
                }
            }
            if (best is not null)
                return best;
        }
        return null;
    }

    /// <summary>
    /// The largest x a target may stand at: a zombie is shot once its whole body has walked into the view, never
    /// while it is still half past the right edge. Without a main camera there is no edge.
    /// </summary>
    private static float TargetableRightEdge()
    {
        var camera = Camera.Main;
        if (camera is null)
            return float.PositiveInfinity;
        return camera.Transform.Position.X + camera.ViewSize.X / 2f - TargetBodyHalfWidth;
    }
}
