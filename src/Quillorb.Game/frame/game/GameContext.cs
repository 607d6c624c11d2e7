using Code.Core.Utilities;
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// The running level's life cycle: start, stop, win, revive offer, loss and restart, with the debug keys.
/// One per run, owned by <see cref="GameService"/>.
/// </summary>
public sealed class GameContext : ICoreSystem
{
    private bool _isStartGame;

    public bool IsPlay => _isStartGame;

    // Nothing to load: the level's index and number are the levels service's.
    public void Init()
    {
    }

    public void DeInit()
    {
    }

    public void Execute()
    {
        if (!_isStartGame)
            return;

        if (GameInput.GetKeyDown(Key.Q))
            DebugWin();
        else if (GameInput.GetKeyDown(Key.R))
            AskRevive(ReviveReason.None);
        else if (GameInput.GetKeyDown(Key.W))
            GameOver(true);
        else if (GameInput.GetKeyDown(Key.E))
            Services.Wallet.Coins = CustomUtilities.SaturatingAdd(Services.Wallet.Coins, 100);
    }

    // The battle flow ends its level as after the last wave, then wins through Win; without one, Win alone.
    private void DebugWin()
    {
        if (GameController.Instance is { } battle && EngineObject.Exists(battle))
            battle.WinNow();
        else
            Win();
    }

    public void StartGame()
    {
        _isStartGame = true;
        var ui = Services.UI;
        ui.Get<WinUI>().Hide();
        ui.Get<LooseUI>().Hide();
        ui.Get<GameUI>().Show();
        ui.Get<CoinsBarUI>().Show();
        ui.Get<GemsBarUI>().Hide();
        // The number the player sees, not the asset index: it keeps growing after the levels loop.
        Services.Analytic.SendStartLevel(Services.Level.LevelNumber.CurrentValue);
    }

    public void StopGame()
    {
        if (!_isStartGame)
            return;
        _isStartGame = false;
        Services.UI.Get<GameUI>().Hide();
        GameEvents.OnStopGame?.Invoke();
    }

    public void Win()
    {
        // Paying and advancing reach the save together: the store writes once, when the frame settles.
        StopGame();
        Services.Wallet.Gems = CustomUtilities.SaturatingAdd(Services.Wallet.Gems, Configs.Get<EconomyConfig>().RewardLevelWin);
        // Shown before the level advances: the popup reads the number of the level just won.
        Services.UI.Get<WinUI>().Show();
        Services.Analytic.SendLevelFinish(Services.Level.LevelNumber.CurrentValue, true);
        Services.Level.IncrementLevel();
        GameEvents.OnFinishGame?.Invoke(true);
    }

    public void AskRevive(ReviveReason reason)
    {
        var revive = Services.UI.Get<ReviveUI>();
        revive.SetReason(reason);
        revive.Show();
    }

    public void GameOver(bool showLoosePopup)
    {
        StopGame();
        Services.Analytic.SendLevelFinish(Services.Level.LevelNumber.CurrentValue, false);
        if (showLoosePopup)
        {
            // The lose popup shows this reward, so it is really paid.
            Services.Wallet.Gems = CustomUtilities.SaturatingAdd(Services.Wallet.Gems, Configs.Get<EconomyConfig>().RewardLevelLose);
            Services.UI.Get<LooseUI>().Show();
        }
        GameEvents.OnFinishGame?.Invoke(false);
    }

    public void Restart()
    {
        StopGame();
        Services.Scene.LoadSceneCoroutine(CoreConstants.Scene.GAME_LEVEL_INDEX);
    }
}
