namespace Quillorb.Gameplay.Pegfall;

// Scene start and level start.
public sealed partial class GameController
{
    private void OnSceneStart()
    {
        PlaceBackground();
        ShowSceneStartScreens();
        if (Services.Level.LevelNumber.CurrentValue > 1)
        {
            // From level 2 on the main menu starts the level.
            if (ShowMainMenuInstead())
                return;
        }
        else
        {
            ShowFirstTutorialStep();
        }
        StartGame();
    }

    /// <summary>Starts the level that the levels service points at. The only entry into a level.</summary>
    public void StartGame()
    {
        var levels = Configs.Get<LevelContainer>().Levels;
        var index = Services.Level.LevelIndex.CurrentValue;
        ResetHeroForLevel();
        _pegfallBuilder!.BuildLevel(levels[index % levels.Count].Layout);
        LoadWaves();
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

    // Written in the partial files of the background, the screens, the tutorial, the hero and the waves.
    partial void PlaceBackground();
    partial void ShowSceneStartScreens();
    partial void ShowFirstTutorialStep();
    partial void ResetHeroForLevel();
    partial void LoadWaves();
    partial void SetupWaveBar();

    /// <summary>Shows the main menu at scene start on level 2 and up; false when no menu is there to start the level.</summary>
    private bool ShowMainMenuInstead()
    {
        var handled = false;
        ShowMainMenu(ref handled);
        return handled;
    }

    partial void ShowMainMenu(ref bool shown);
}
