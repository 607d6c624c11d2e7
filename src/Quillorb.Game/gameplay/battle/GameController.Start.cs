namespace Quillorb.Gameplay.Pegfall;

// Scene start and level start.
public sealed partial class GameController
{
    private void OnSceneStart()
    {
        ChangeBiom(Services.Level.CurrentLevel.Biom);
        // While the scene comes up, not in the frame the level starts: over the menu's frames, or at once when
        // the level starts in this frame.
        LevelPools.FillOverFrames(GameObject, Services.Level.CurrentLevel, _hero, _waveMgr);
        MakeHatchLegsAhead();
        Services.UI.Get<SettingsPanelUI>().Show();
        if (_hero is not null)
            Services.UI.Get<MainMenuUI>().SetHeroShootPosition(_hero.Transform.Position);
        if (Services.Level.LevelNumber.CurrentValue > 1)
        {
            // From level 2 on the main menu's start button starts the level.
            Services.UI.Get<MainMenuUI>().ShowImmediately();
            return;
        }
        Services.UI.Get<TutorialUI>().InitialStep();
        StartGame();
    }

    /// <summary>Starts the level that the levels service points at. The only entry into a level.</summary>
    public void StartGame()
    {
        var levels = Configs.Get<LevelContainer>().Levels;
        var index = Services.Level.LevelIndex.CurrentValue;
        _hero?.ResetStatsAndHealth();
        _pegfallBuilder!.BuildLevel(levels[index % levels.Count].Layout);
        _waveMgr?.LoadLevel();
        LevelPools.FillFor(_waveMgr?.LevelData, _hero, _waveMgr);
        _combatRunning = false;
        _spawned = 0;
        _currentWave = 0;
        _waitingForNextWave = false;
        _combatPaused = true;
        _attemptsLeft = _maxAttempts;
        _phase = GamePhase.Pegfall;
        _top!.OnPegfallStarted();
        _input!.ResetAttemptsUI();
        _input.StartThrowAttempt(true);
        Services.Wallet.Coins = 0;
        SetupWaveBar();
        Services.Game.Context.StartGame();
    }
}
