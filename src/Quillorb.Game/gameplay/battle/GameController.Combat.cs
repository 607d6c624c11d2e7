using System.Runtime.CompilerServices;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;

namespace Quillorb.Gameplay.Pegfall;

// Phases, deliveries, the out-of-ammunition check and the bullet clean-up.
public sealed partial class GameController
{
    private AmmoDelivered? _onDelivered;
    private Action? _onAmmoEmpty;
    private Action? _onRevive;

    private void SetPhase(GamePhase next, bool showBanner)
    {
        if (next == _phase)
            return;
        _phase = next;
        switch (next)
        {
            case GamePhase.Pegfall:
                _combatPaused = true;
                _top!.OnPegfallStarted();
                _input!.EnableInput();
                _input.StartThrowAttempt(showBanner);
                break;
            case GamePhase.Combat:
                _combatPaused = false;
                _top!.OnPegfallEnded();
                _top.SetPaused(false);
                _top.SmoothResume();
                BeginCombatImpl();
                break;
            case GamePhase.Shop:
                _top!.SetPaused(true);
                OpenShopAsync().Forget();
                break;
        }
    }

    private void BeginCombatImpl()
    {
        if (_combatRunning)
            return;
        SetupWaveBar();
        _combatRunning = true;
        if (_waveMgr is null)
            return;
        RunWaveAsync(_currentWave).Forget();
    }

    // A failed wave task ends here and the wave end is not handled.
    private async Task RunWaveAsync(int wave)
    {
        await _waveMgr!.PlayWaveAsync(wave);
        // The wave manager may outlive a reloaded scene by a frame; a gone controller ends no wave.
        if (!this)
            return;
        AfterWaveCleared().Forget();
    }

    private void ResumeCombat()
    {
        if (!_combatPaused)
            return;
        _combatPaused = false;
        _top!.SmoothResume();
        SetPhase(GamePhase.Combat, true);
    }

    private void PauseCombat(bool showBanner)
    {
        if (_combatPaused)
            return;
        _combatPaused = true;
        _top!.SmoothPause();
        SetPhase(GamePhase.Pegfall, showBanner);
    }

    private void SetupWaveBar()
    {
        var level = _waveMgr?.LevelData;
        if (level is null)
            return;
        var enemiesTotal = 0;
        foreach (var group in level.Waves[_currentWave].SpawnSequence)
            enemiesTotal += group.Count;
        if (TryGetScreen<GameUI>() is { } ui)
            ui.SetupWaveBar(_currentWave, level.Waves.Count, enemiesTotal);
    }

    internal void OnBulletDelivered(AmmoLoad load)
    {
        _delivered += 1;
        if (_revivePending)
        {
            RespawnRevivePool();
            _revivePending = false;
        }
        if (!_waitingForNextWave && !Services.UI.HasOpenedPopups)
            ResumeCombat();
    }

    private bool HasIncomingAmmo() => _conveyor!.HasPending || _conveyor.InFlightCount > 0;

    internal void OnHeroAmmoEmpty() => HeroAmmoEmptyAsync().Forget();

    // Pooled: it runs every time the hero fires his last bullet.
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask HeroAmmoEmptyAsync()
    {
        var hero = _hero!;
        var ct = DestroyCancellationToken;
        await Wait.UntilReused(hero, static h => h.IsIdle, ct, checkNow: true);
        if (_phase != GamePhase.Combat || _combatPaused)
            return;
        if (HasIncomingAmmo() || hero.CurrentAmmo > 0)
        {
            await Wait.UntilReused(this, static g => !g.HasIncomingAmmo(), ct, checkNow: true);
            // A hero with ammunition raises AmmoDepleted again once he has fired it.
            if (hero.CurrentAmmo > 0 || _combatPaused || _phase != GamePhase.Combat)
                return;
        }
        if (_waitingForNextWave)
            return;
        PauseCombat(true);
        if (_attemptsLeft == 0)
            Services.Game.Context.AskRevive(ReviveReason.Ammo);
    }

    /// <summary>Removes every bullet of the board, the conveyor and the lane; the hand and input stay as they are.</summary>
    public void StopAllBulletsAndInput(bool _win)
    {
        _conveyor?.ClearAndDissolveAll(0.15f);
        _conveyor?.ResetQueue();
        DestroyAllBulletsImmediate();
    }

    /// <summary>A dying zombie's death effect has begun.</summary>
    public void RegisterZombieDeathVisual() => _pendingDeathVisuals += 1;

    /// <summary>A dying zombie's first death effect has played.</summary>
    public void NotifyEnemyDeathComplete(ZombieEnemy? _) => _pendingDeathVisuals = Math.Max(0, _pendingDeathVisuals - 1);

    private static void DestroyAllBulletsImmediate()
    {
        var tweens = EngineContext.Current.Tweens;
        var board = GameObject.FindObjectsOfType<BulletController>();
        var lane = GameObject.FindObjectsOfType<HeroBullet>();
        foreach (var b in board)
            KillTweensOf(tweens, b.GameObject);
        foreach (var b in lane)
            KillTweensOf(tweens, b.GameObject);
        foreach (var b in GameObject.FindObjectsOfType<BulletController>())
            b.Retire();
        foreach (var b in GameObject.FindObjectsOfType<HeroBullet>())
            GameObject.Destroy(b.GameObject);
        // A zone's clones due after this would bring bullets of the cleared board back.
        foreach (var zone in GameObject.FindObjectsOfType<MultiplierZone>())
            zone.CancelPendingClones();
    }

    // Tweens are made on the object or on its transform.
    private static void KillTweensOf(Quillorb.Engine.Tweening.TweenManager tweens, GameObject go)
    {
        tweens.Kill(go);
        tweens.Kill(go.Transform);
    }

    private static T? TryGetScreen<T>() where T : BaseCanvasUI
    {
        try
        {
            return Services.UI.Get<T>();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        catch (KeyNotFoundException)
        {
            return null;
        }
    }
}
