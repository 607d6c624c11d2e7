using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

public partial class ZombieEnemy
{
    internal const float DeathAnimatorSpeed = 0.6f;
    internal const float SecondDeathEffectDelay = 0.15f;
    internal const float FallbackEffectWait = 0.7f;
    internal const string MissingPickupError = "Нет префаба нужного апгрейда.";

    private static readonly Action<ZombieCoinHop> s_prepareCoin = static c => c.PrepareReuse();

    private ValueTask<bool> _deathWait;
    private int _deathLife;
    private Action? _afterDeathEffect;
    private Action? _afterDissolve;

    /// <summary>Runs once: pays the income, counts the kill, frees the attack point and starts the death sequence.</summary>
    public void Die()
    {
        if (_isDead)
            return;
        GameEvents.OnEnemyDeath?.Invoke();
        DeathVisualStarted();
        CountKillOnHud();
        _isDead = true;
        Services.Wallet.Coins = CustomUtilities.SaturatingAdd(Services.Wallet.Coins, _income);
        if (_rb)
        {
            _rb!.Velocity = Vector2.Zero;
            _rb.AngularVelocity = 0f;
            _rb.BodyType = BodyType.Kinematic;
        }
        if (_col)
            _col!.Enabled = false;
        if (_anim)
        {
            _anim!.Speed = DeathAnimatorSpeed;
            _anim.SetTrigger(HashDeath);
        }
        Alive.Remove(this);
        var hero = HeroController.Instance;
        if (hero)
            hero!.NotifyBulletDestroyed(this, 0f);
        if (_slot is not null && _pm)
        {
            if (_pm!.QueueIndex(_slot, this) == 0)
                _pm.PopOwner(_slot);
            else
                _pm.ReleaseZombie(this);
        }
        if (healthSlider && healthSlider!.Transform.Parent is { } barParent)
            ShrinkHealthBar(barParent);
        if (GameObject.ActiveInHierarchy)
            StartDeathSequence();
        else
            FinishHiddenDeath();
        if (_enemyData is { PegfallUpgradeChance: > 0f })
            DropPickup();
        OnDead?.Invoke(Kind);
    }

    // Its waits resume it where a routine would, in the frame step of the waits, and it stops as a routine
    // did when the object is switched off or destroyed on the way. No async method: boxes of concurrent
    // deaths would not all be kept for reuse.
    private void StartDeathSequence()
    {
        if (goldVFXPrefab)
            PooledEffects.Spawn(goldVFXPrefab!, Transform.Position);
        GameEvents.OnCoinDrop?.Invoke();
        GameObject? firstFx = null;
        if (firstDeathVFXPrefab)
            firstFx = PooledEffects.Spawn(firstDeathVFXPrefab!, Transform.Position);
        ScheduleSecondDeathEffect();
        StartDissolve();
        _deathLife = _life;
        if (firstFx is not null)
            AwaitDeathWait(EffectLength(firstFx), _afterDeathEffect ??= AfterDeathEffect);
        else
            EndDeathVisual();
    }

    private void AwaitDeathWait(float seconds, Action then)
    {
        _deathWait = Wait.TrySeconds(seconds, DestroyCancellationToken);
        _deathWait.GetAwaiter().UnsafeOnCompleted(then);
    }

    // Takes the wait's result (handing the wait back) and tells whether the sequence goes on.
    private bool DeathWaitPassed() => _deathWait.GetAwaiter().GetResult() && _deathLife == _life;

    private void AfterDeathEffect()
    {
        if (DeathWaitPassed())
            EndDeathVisual();
    }

    private void EndDeathVisual()
    {
        DeathVisualEnded();
        AwaitDeathWait(dissolveDuration, _afterDissolve ??= AfterDissolve);
    }

    private void AfterDissolve()
    {
        if (DeathWaitPassed())
            EndCopy();
    }

    // An inactive object runs no routine: nothing of the death is seen, but it must still end, or the
    // between-wave wait for the death visuals never does.
    private void FinishHiddenDeath()
    {
        GameEvents.OnCoinDrop?.Invoke();
        DeathVisualEnded();
        EndCopy();
    }

    private void SpawnSecondDeathEffect()
    {
        if (!secondDeathVFXPrefab)
            return;
        if (secondDeathVFXPrefab!.GetComponent<ZombieCoinHop>() is { } coin)
            TemplatePool<ZombieCoinHop>.For(coin).Rent(Transform.Position, s_prepareCoin).RentedFrom(coin);
        else
            GameObject.Instantiate(secondDeathVFXPrefab, Transform.Position, 0f);
    }

    // How long the effect plays: its main duration plus its longest particle life, or a fixed wait without one.
    internal static float EffectLength(GameObject fx)
    {
        var ps = fx.GetComponent<ParticleEffect>();
        return ps is not null ? ps.Duration + ps.MaxStartLifetime : FallbackEffectWait;
    }

    private void DropPickup()
    {
        GameEvents.OnPegfallUpgradeDrop?.Invoke();
        // No manager in the scene counts as no template left.
        var manager = PegfallUpgradeManager.Instance;
        if (manager is null || !manager || manager.DropAt(Transform.Position) is null)
            Log.Error(MissingPickupError);
    }

    private static void CountKillOnHud()
    {
        if (UIService.Instance is { } ui)
            ui.Get<GameUI>()?.AddKill();
    }

    private static void DeathVisualStarted()
    {
        if (GameController.Instance is { } game && game)
            game.RegisterZombieDeathVisual();
    }

    private void DeathVisualEnded()
    {
        if (GameController.Instance is { } game && game)
            game.NotifyEnemyDeathComplete(this);
    }
}
