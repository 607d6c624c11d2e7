using System.Numerics;
using System.Runtime.CompilerServices;
using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Tweening;

namespace Quillorb.Gameplay.Pegfall;

// Wave end, the between-wave sequence, the hero's walk, the win and the revive.
public sealed partial class GameController
{
    /// <summary>The whole walk takes 4.2 s of scaled time.</summary>
    internal const int GunTurnMs = 600;
    internal const float HatchLegSeconds = 1.5f;
    internal const float WalkAnimatorSpeed = 1.75f;
    internal const float WalkBackgroundSpeed = 2.5f;

    // The conditions of the waits, made with the controller: a lambda is made where it is first reached,
    // which would be in play.
    private readonly Func<GameController, bool> _reviveAnswered = static _ => !IsReviveOffered();
    private readonly Func<GameController, bool> _deathVisualsDone = static g => g._pendingDeathVisuals == 0;
    private readonly Func<GameController, bool> _shopLeft = static _ => !InputUtilities.IsPointerOverGameObject() && !Services.UI.Get<SkillShopUI>().ActiveSelf();
    private readonly Func<GameController, bool> _laneCleared = static _ => EnemyWaveManager.LivingZombies() == 0;
    private readonly Func<GameController, bool> _spawnsResume = static g => !TopGameplayController.IsPaused && !g._waitingForNextWave;

    // Internal for the tests, which drop them to compare a walk on new legs.
    internal PropertyTween<Vector3>? _hatchAway;
    internal PropertyTween<Vector3>? _hatchBack;

    // Kept, as every sequence of the wave end (made ahead with the controller): it runs once a wave.
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask AfterWaveCleared()
    {
        if (_ignoreWaveClear)
        {
            _ignoreWaveClear = false;
            return;
        }
        EndWave();
        _currentWave += 1;
        var waves = _waveMgr!.LevelData!.Waves.Count;
        // A revive offer still open (the last zombie fell after the hero ran dry) is answered first:
        // declined, the level is lost and nothing follows; bought, the level goes on from here.
        var ct = DestroyCancellationToken;
        await Wait.UntilReused(this, _reviveAnswered, ct, checkNow: true);
        if (!Services.Game.Context.IsPlay)
            return;
        if (_currentWave < waves)
        {
            SetupWaveBar();
            await Wait.UntilReused(this, _deathVisualsDone, ct, checkNow: true);
            SetPhase(GamePhase.Shop, true);
            return;
        }
        WinLevel();
    }

    // Spawn gates shut, every bullet gone and the hero's ammunition dropped.
    private void EndWave()
    {
        _combatRunning = false;
        _waitingForNextWave = true;
        _conveyor!.ClearAndDissolveAll(1f);
        _conveyor.ResetQueue();
        DestroyAllBulletsImmediate();
        _hero?.ResetAmmo();
    }

    // The level's end after its last wave. The hand is put away and the banner raised, as they are when
    // the last zombie falls in combat, so the menu finds the board clear whatever the phase was.
    private void WinLevel()
    {
        _input?.AbortCurrentAttempt();
        if (PauseBannerController.Instance is { } banner && banner)
            banner.Hide();
        _hero?.ResetStatsAndHealth();
        var old = Services.Level.CurrentLevel.Biom;
        ClearPickups();
        Services.Game.Context.Win();
        var next = Services.Level.CurrentLevel.Biom;
        if (next != old)
            ChangeBiom(next);
    }

    /// <summary>
    /// Wins the level at once, from any phase (the debug key): the running wave stops, the living zombies
    /// die as by a hit, an open shop is skipped, and the level ends as after its last wave.
    /// </summary>
    public void WinNow()
    {
        _waveMgr?.StopWave();
        _revivePool.Clear();
        _revivePending = false;
        _ignoreWaveClear = false;
        foreach (var zombie in ZombieEnemy.Alive.ToArray())
            zombie.TakeDamage(zombie.GetCurrentHealth(), false);
        if (TryGetScreen<SkillShopUI>() is { } shop && shop.ActiveSelf())
            shop.OnSkipClicked();
        EndWave();
        WinLevel();
    }

    private static bool IsReviveOffered() => TryGetScreen<ReviveUI>() is { } revive && revive.ActiveSelf();

    // Every wait ends with the controller: a reloaded scene leaves no sequence of the old one running;
    // and with the level, which the debug win may end on the way.
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask OpenShopAsync()
    {
        var ct = DestroyCancellationToken;
        // Not through the frame context, which would resume it a frame late: on at once, as after a task.
        await TriggerPickupsAsync().ConfigureAwait(false);
        ct.ThrowIfCancellationRequested();
        if (!Services.Game.Context.IsPlay)
            return;
        var firstLevelBoost = Services.Level.LevelIndex.CurrentValue == 0 && _currentWave == 3;
        if (firstLevelBoost)
        {
            var tutorial = Services.UI.Get<TutorialUI>();
            tutorial.StepBoost();
            await Wait.UntilReused(tutorial, static t => !t.ActiveSelf(), ct, checkNow: true);
        }
        // Not through the frame context, which would resume it a frame late: on at once, as after a task.
        await RunHeroTransitionSequence(ct).ConfigureAwait(false);
        if (!Services.Game.Context.IsPlay)
            return;
        await ShowShopAsync(_currentWave);
        ct.ThrowIfCancellationRequested();
        if (!Services.Game.Context.IsPlay)
            return;
        _attemptsLeft = _maxAttempts;
        _input!.ResetAttemptsUI();
        await Wait.UntilReused(this, _shopLeft, ct, checkNow: true);
        if (!Services.Game.Context.IsPlay)
            return;
        _conveyor!.ResetQueue();
        _hero?.ResetAmmo();
        _waitingForNextWave = false;
        SetPhase(GamePhase.Pegfall, true);
        if (firstLevelBoost)
            PointAtFreePegNearBoost();
    }

    private static void PointAtFreePegNearBoost()
    {
        var boost = GameObject.FindWithTag("Upgrade")?.Transform;
        if (boost is null)
            return;
        var b = boost.Position;
        foreach (var peg in GameObject.FindGameObjectsWithTag("Peg"))
        {
            var controller = peg.GetComponent<PegController>();
            if (controller is null || !controller.IsAvailableForUpgrade())
                continue;
            var p = peg.Transform.Position;
            if (p.Y < b.Y)
                continue;
            if (Vector3.DistanceSquared(p, b) <= 25f)
            {
                Services.UI.Get<TutorialUI>().StepDragUpgrade(boost, peg.Transform);
                return;
            }
        }
    }

    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask RunHeroTransitionSequence(CancellationToken ct)
    {
        var hero = _hero;
        hero?.ChangeState(HeroState.GunBack);
        await Wait.Milliseconds(GunTurnMs, ct: ct);
        hero?.ChangeState(HeroState.Walking);
        hero?.ChangeAnimatorSpeed(WalkAnimatorSpeed);
        GameEvents.OnHeroWalk?.Invoke();
        GameEvents.OnAnimateBackground?.Invoke(true, WalkBackgroundSpeed);
        var hatch = GameObject.FindWithTag(ManholeController.ManholeTag)?.Transform;
        if (hatch is not null)
        {
            var start = hatch.Position;
            await PlayHatchLeg(ref _hatchAway, hatch, start + new Vector3(-10f, 0f, 0f)).WhenEnded();
            ct.ThrowIfCancellationRequested();
            hatch.Position = start + new Vector3(22f, 0f, 0f);
            await PlayHatchLeg(ref _hatchBack, hatch, start).WhenEnded();
            ct.ThrowIfCancellationRequested();
        }
        else
        {
            await Wait.Seconds(2f * HatchLegSeconds, ct: ct);
        }
        hero?.ChangeAnimatorSpeed(1f);
        GameEvents.OnAnimateBackground?.Invoke(false, float.NaN);
        hero?.ChangeState(HeroState.GunBackInvert);
        await Wait.Milliseconds(GunTurnMs, ct: ct);
    }

    // Both legs made with the scene and killed before they advance: a level's first walk comes in play and
    // restarts them as later walks do.
    private void MakeHatchLegsAhead()
    {
        if (GameObject.FindWithTag(ManholeController.ManholeTag)?.Transform is not { } hatch)
            return;
        MakeLegAhead(PlayHatchLeg(ref _hatchAway, hatch, hatch.Position));
        MakeLegAhead(PlayHatchLeg(ref _hatchBack, hatch, hatch.Position));
    }

    // Killed before it advances; its end is awaited once here, so the walk's awaits reuse the wait it keeps.
    private static void MakeLegAhead(Tween leg)
    {
        var end = leg.WhenEnded();
        leg.Kill();
        end.GetAwaiter().GetResult();
    }

    // A leg of the hatch's slide, kept from walk to walk and played again as a new tween would be, to this
    // walk's end; a new one for another hatch.
    private static PropertyTween<Vector3> PlayHatchLeg(ref PropertyTween<Vector3>? kept, Transform hatch, Vector3 end)
    {
        if (kept is null || !ReferenceEquals(kept.Target, hatch))
            return kept = hatch.TweenMove(end, HatchLegSeconds).SetEase(Ease.Linear).SetAutoKill(false);
        kept.ChangeEndValue(end);
        kept.Restart();
        return kept;
    }

    private void OnRevive() => StartReviveSequenceAsync().Forget();

    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask StartReviveSequenceAsync()
    {
        var ct = DestroyCancellationToken;
        if (_waitingForNextWave)
        {
            // The wave ended while the offer was open: the hero is made whole and the between-wave sequence goes on.
            _hero?.ResetAmmo();
            _hero?.HealFull();
            return;
        }
        _ignoreWaveClear = true;
        _conveyor!.ClearAndDissolveAll(0.15f);
        _conveyor.ResetQueue();
        DestroyAllBulletsImmediate();
        if (_hero is not null)
        {
            _hero.ResetAmmo();
            if (!_hero.GameObject.ActiveSelf)
                _hero.GameObject.SetActive(true);
            _hero.HealFull();
        }
        // The hand raised for a throw that was not left stays up, but takes no tap until the lane is
        // cleared and throwing is back: a throw now would count for nothing and leave the hand stuck.
        _input?.DisableInput();
        ResumeCombat();
        _revivePool.Clear();
        KillAliveIntoRevivePool();
        // With nobody removed no respawn will end the wave, so the wave's own end must not be swallowed.
        if (_revivePool.Count == 0)
            _ignoreWaveClear = false;
        if (_attemptsLeft <= 2)
            _attemptsLeft = Math.Min(_maxAttempts, _attemptsLeft + 2);
        _input!.ResetAttemptsUI();
        // Polled from the next frame: the lane has resumed, and a spawn in between counts.
        await Wait.UntilReused(this, _laneCleared, ct);
        await Wait.Milliseconds(500, ct: ct);
        _revivePending = true;
        PauseCombat(false);
    }

    private void RespawnRevivePool()
    {
        if (_revivePool.Count == 0)
            return;
        var hpMul = _waveMgr!.LevelData!.Waves[_currentWave].HealthMultiplier;
        var kinds = _spareKinds.Count > 0 ? _spareKinds.Pop() : new List<EnemyKind>(_revivePool.Count);
        kinds.AddRange(_revivePool);
        _revivePool.Clear();
        SpawnReviveSequenceAsync(kinds, hpMul).Forget();
    }

    // The kinds of a respawn, kept for the next one once its sequence ends (overlapping respawns get one each).
    private readonly Stack<List<EnemyKind>> _spareKinds = new();

    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask SpawnReviveSequenceAsync(List<EnemyKind> kinds, float hpMul)
    {
        var ct = DestroyCancellationToken;
        var first = true;
        try
        {
            foreach (var kind in kinds)
            {
                // Polled from the next frame: the second zombie never comes in the frame of the first.
                await Wait.UntilReused(this, _spawnsResume, ct);
                _waveMgr!.SpawnReviveEnemy(kind, hpMul);
                if (!first)
                    await Wait.Milliseconds((int)(_waveMgr.SpawnInterval * 1000f), ct: ct);
                first = false;
            }
        }
        finally
        {
            kinds.Clear();
            _spareKinds.Push(kinds);
        }
        // Not through the frame context, which would resume it a frame late: on at once, as after a task.
        await WaitForRevivedWaveEnd(ct).ConfigureAwait(false);
    }

    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    private async ValueTask WaitForRevivedWaveEnd(CancellationToken ct)
    {
        await Wait.UntilReused(this, _laneCleared, ct, checkNow: true);
        if (!_waitingForNextWave && _combatRunning)
            AfterWaveCleared().Forget();
    }

    // Kept for a popup-driven pause; nothing calls them.
    private void PauseGame(PopupUI? popupUI)
    {
        if (_gamePaused)
            return;
        _prePausePhase = _phase;
        _gamePaused = true;
        switch (popupUI)
        {
            case ReviveUI:
                _combatPaused = true;
                _top!.SmoothPause();
                _top.SetPaused(true);
                break;
            case SkillShopUI:
                _combatPaused = true;
                _top!.SmoothPause();
                break;
            default:
                PauseCombat(true);
                break;
        }
        _input!.DisableInput();
    }

    private void ResumeGame(PopupUI? popupUI)
    {
        _gamePaused = false;
        _input!.EnableInput();
        if (_prePausePhase == GamePhase.Combat)
            ResumeCombat();
    }

    private void ChangeBiom(BiomType biom)
    {
        if (_biomContainer is not null)
            BiomeContent.Place(_biomContainer, biom);
    }

    private static ValueTask TriggerPickupsAsync()
        => PegfallUpgradeManager.Instance is { } pickups && pickups ? pickups.TriggerAllPickupsAsync() : ValueTask.CompletedTask;

    private static void ClearPickups()
    {
        if (PegfallUpgradeManager.Instance is { } pickups && pickups)
            pickups.ClearAllUpgradesAndPickups();
    }

    private Task ShowShopAsync(int wave) => _shop is not null ? _shop.ShowAndHandleAsync(wave) : Task.CompletedTask;

    // Each living zombie is remembered by kind and killed by an ordinary hit.
    private void KillAliveIntoRevivePool()
    {
        foreach (var zombie in ZombieEnemy.Alive.ToArray())
        {
            _revivePool.Add(zombie.Kind);
            zombie.TakeDamage(zombie.GetCurrentHealth(), false);
        }
    }
}
