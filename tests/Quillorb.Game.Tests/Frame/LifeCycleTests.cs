/*
 * Checks the order and the effects of winning, losing, restarting and the debug keys on a running
 * game. The tests step a fresh game to its game scene, call the game context or press keys, then
 * look at events, popups, the wallet, the level service and the analytics file. The game scene
 * starts level 1 by itself, so a test that needs a stopped level must stop it first.
 */
using System.Text.Json;
using Quillorb.Engine.Input;
using R3;

namespace Quillorb.Game.Tests.Frame;

public sealed class LifeCycleTests
{
    private static GameTestHost StartInGameScene() => new GameTestHost().Start().StepToGameScene();

    /// <summary>
    /// Read anew at each use, so after a restart it gives whatever context the game service then
    /// holds.
    /// </summary>
    private static GameContext Context => Services.Game.Context;

    [Fact]
    public void Win_stops_pays_shows_the_won_level_reports_advances_then_announces_in_that_order()
    {
        using var game = StartInGameScene();
        game.Run(Context.StartGame);
        var log = new List<string>();
        Action stop = () => log.Add("stop");
        Action<int> gems = g => log.Add($"gems {g}");
        // Reads the level number when the event fires, which proves that the popup comes up before
        // the level advances.
        Action shown = () => log.Add($"win popup at level {Services.Level.LevelNumber.CurrentValue}");
        Action<bool> finish = w => log.Add($"finish {w}");
        GameEvents.OnStopGame += stop;
        WalletService.OnChangeGems += gems;
        GameEvents.OnWin += shown;
        GameEvents.OnFinishGame += finish;
        // Skip(1) drops the value that a subscription delivers at once, so only changes made by
        // the win are logged.
        using var index = Services.Level.LevelIndex.Skip(1).Subscribe(i => log.Add($"index {i}"));
        using var number = Services.Level.LevelNumber.Skip(1).Subscribe(n => log.Add($"number {n}"));
        game.Run(Context.Win);

        // A win pays 75 on top of the 500 gems a new game has. The finish event comes last, so its
        // listeners already see level 2.
        Assert.Equal(["stop", "gems 575", "win popup at level 1", "index 1", "number 2", "finish True"], log);
        Assert.False(Context.IsPlay);
        Assert.True(Services.UI.Get<WinUI>().ActiveSelf());
        Assert.Equal(575, GamePlatform.Store.GetInt("Gems", -1));
        Assert.Equal(1, GamePlatform.Store.GetInt("LevelIndex", -1));
        Assert.Equal(2, GamePlatform.Store.GetInt("LevelNumber", -1));
    }

    [Fact]
    public void Win_on_a_stopped_level_raises_no_stop_but_still_pays_and_advances()
    {
        using var game = StartInGameScene();
        game.Run(Context.StopGame); // the game scene starts level 1 by itself
        var stops = 0;
        Action stop = () => stops++;
        GameEvents.OnStopGame += stop;
        game.Run(Context.Win);

        // The stop event belongs to the change from playing to stopped; the reward of 75 and the
        // step to level 2 do not depend on it.
        Assert.Equal(0, stops);
        Assert.Equal(575, Services.Wallet.Gems);
        Assert.Equal(2, Services.Level.LevelNumber.CurrentValue);
    }

    /// <summary>
    /// The lose reward is 15 gems, so 500 becomes 515 with the popup and stays 500 without it.
    /// Neither loss advances the level.
    /// </summary>
    [Theory]
    [InlineData(true, 515)]
    [InlineData(false, 500)]
    public void A_loss_pays_the_lose_reward_only_with_the_popup_it_shows(bool showPopup, int gems)
    {
        using var game = StartInGameScene();
        game.Run(Context.StartGame);

        game.Run(() => Context.GameOver(showPopup));

        Assert.False(Context.IsPlay);
        Assert.Equal(showPopup, Services.UI.Get<LooseUI>().ActiveSelf());
        Assert.Equal(gems, Services.Wallet.Gems);
        Assert.Equal(1, Services.Level.LevelNumber.CurrentValue);
    }

    /// <summary>
    /// The keys are tested in the order Q, R, W, E and the first one found down ends the search. In
    /// the last case E is pressed first, yet Q wins because it is tested first.
    /// </summary>
    [Theory]
    [InlineData("Q,E", "win")]
    [InlineData("R,W", "revive")]
    [InlineData("W,E", "lose")]
    [InlineData("E", "coins")]
    [InlineData("E,Q,R,W", "win")]
    public void Debug_keys_act_first_pressed_first_tested_only_one_a_frame(string keys, string outcome)
    {
        using var game = StartInGameScene();
        game.Run(Context.StartGame);

        // All keys go down before the single step, so they compete within one frame.
        foreach (var key in keys.Split(','))
            game.Host.PressKey(Enum.Parse<Key>(key));
        game.Host.Step();

        // Each check covers the outcomes that must not happen as well: a win, for example, must
        // leave the popups for revive and loss hidden and the coins at 0.
        Assert.Equal(outcome == "win" ? 2 : 1, Services.Level.LevelNumber.CurrentValue);
        Assert.Equal(outcome == "revive", Services.UI.Get<ReviveUI>().ActiveSelf());
        Assert.Equal(outcome == "lose", Services.UI.Get<LooseUI>().ActiveSelf());
        Assert.Equal(outcome == "coins" ? 100 : 0, Services.Wallet.Coins);
        // Reviving and coins leave the level running, while a win or a loss stops it.
        Assert.Equal(outcome is "revive" or "coins", Context.IsPlay);
        if (outcome == "revive")
            Assert.Equal(ReviveReason.None, Services.UI.Get<ReviveUI>().Reason);
    }

    [Fact]
    public void Debug_keys_do_nothing_while_no_level_runs()
    {
        using var game = StartInGameScene();
        game.Run(Context.StopGame); // the game scene starts level 1 by itself

        // Each key gets a frame of its own; pressed together, only the first one tested could show
        // a fault.
        foreach (var key in new[] { Key.Q, Key.R, Key.W, Key.E })
        {
            game.Host.PressKey(key);
            game.Host.Step();
        }

        Assert.Equal(1, Services.Level.LevelNumber.CurrentValue);
        Assert.Equal(0, Services.Wallet.Coins);
        Assert.Equal(500, Services.Wallet.Gems);
        Assert.False(Services.UI.Get<ReviveUI>().ActiveSelf());
    }

    [Fact]
    public void Analytics_get_one_start_and_one_finish_per_level_and_a_restart_sends_no_finish()
    {
        using var game = StartInGameScene();

        // The game scene starts level 1 by itself; from level 2 on it waits on the main menu.
        game.Run(() =>
        {
            Context.Win();
            Context.StartGame();
            Context.GameOver(true);
            Context.StartGame();
            Context.Restart();
        });
        game.Host.Step(5); // the unload, the reload and the new scene's start
        game.Run(() => Context.GameOver(false));

        // The file holds one JSON object per line, so each line is parsed by itself.
        var lines = File.ReadAllLines(game.AnalyticsPath).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        var events = lines.Select(e => e.GetProperty("event").GetString() + (e.TryGetProperty("level", out var l) ? " " + l.GetInt32() : "")).ToArray();
        // The loss does not advance, so level 2 is started twice. Restart adds nothing between
        // that second start and the last MissionFailed, which comes from the GameOver(false) after
        // the reload.
        Assert.Equal(["Setup", "MissionStarted 1", "MissionCompleted", "MissionStarted 2", "MissionFailed", "MissionStarted 2", "MissionFailed"], events);
        Assert.All(lines, e => Assert.False(e.TryGetProperty("data", out _)));
    }
}
