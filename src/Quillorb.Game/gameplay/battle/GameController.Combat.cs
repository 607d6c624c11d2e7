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

    // Reused by the bullet clean-up, which runs at every wave end.
    private readonly List<BulletController> _boardBullets = new();
    private readonly List<HeroBullet> _laneBullets = new();
    private readonly List<MultiplierZone> _zones = new();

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
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask RunWaveAsync(int wave)
    {
        // Not through the frame context, which would resume it a frame late: on at once, as after a task.
        await _waveMgr!.PlayWaveAsync(wave).ConfigureAwait(false);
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
        var groups = level.Waves[_currentWave].SpawnSequence;
        for (var g = 0; g < groups.Count; g++)
            enemiesTotal += groups[g].Count;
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

    // Made with the controller, as the wave end's conditions are.
    private readonly Func<HeroController, bool> _heroIdle = static h => h.IsIdle;
    private readonly Func<GameController, bool> _ammoArrived = static g => !g.HasIncomingAmmo();

    internal void OnHeroAmmoEmpty() => HeroAmmoEmptyAsync().Forget();

    // Pooled: it runs every time the hero fires his last bullet.
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask HeroAmmoEmptyAsync()
    {
        var hero = _hero!;
        var ct = DestroyCancellationToken;
        await Wait.UntilReused(hero, _heroIdle, ct, checkNow: true);
        if (_phase != GamePhase.Combat || _combatPaused)
            return;
        if (HasIncomingAmmo() || hero.CurrentAmmo > 0)
        {
            await Wait.UntilReused(this, _ammoArrived, ct, checkNow: true);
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

    private void DestroyAllBulletsImmediate()
    {
        var tweens = EngineContext.Current.Tweens;
        GameObject.FindObjectsOfType(_boardBullets);
        GameObject.FindObjectsOfType(_laneBullets);
        foreach (var b in _boardBullets)
            KillTweensOf(tweens, b.GameObject);
        foreach (var b in _laneBullets)
            KillTweensOf(tweens, b.GameObject);
        GameObject.FindObjectsOfType(_boardBullets);
        foreach (var b in _boardBullets)
            b.Retire();
        GameObject.FindObjectsOfType(_laneBullets);
        foreach (var b in _laneBullets)
            b.ClearFromLane();
        // A zone's clones due after this would bring bullets of the cleared board back.
        GameObject.FindObjectsOfType(_zones);
        foreach (var zone in _zones)
            zone.CancelPendingClones();
        _boardBullets.Clear();
        _laneBullets.Clear();
        _zones.Clear();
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
