/*
 * Checks the win and lose popups: their texts, the order in which their parts fade in, the
 * swinging swords and the way back to the menu. Each test starts its own game, opens a popup
 * through the game context or with Show, and steps to chosen moments of the fade. An active
 * LoopSequence marks the point where the fade is over and the idle loop has begun, at about 3.1 s
 * for a win and 3.35 s for a loss.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

namespace Quillorb.Game.Tests.Hud;

public sealed class ResultsPopupTests
{
    [Fact]
    public void Win_popup_shows_the_level_just_won_the_reward_and_the_figures_then_fades_in()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        var win = Services.UI.Get<WinUI>();
        var wins = 0;
        Action onWin = () => wins++;
        GameEvents.OnWin += onWin;
        game.Run(() => Services.Game.Context.Win());

        Assert.True(win.ActiveSelf());
        Assert.Equal(1, wins);
        // The level number has already moved on to 2 while the popup names chapter 1, so its text
        // must not be read from the advanced number.
        Assert.Equal(2, Services.Level.LevelNumber.CurrentValue);
        Assert.Equal("CHAPTER 1 COMPLETED!", win.ChapterCompletedText!.Text);
        Assert.Equal("75", win.LabelReward!.Text);
        Assert.Equal("DMG - 0", win.DamageText!.Text);
        Assert.Equal(6, win.ZombiesDead.Length);
        Assert.All(win.ZombiesDead, l => Assert.Equal("0", l.Text));

        // Popup first over one second, its own line after it, the tap prompt last at 3.1 s.
        Assert.Equal(0f, win.PopupGroup!.Alpha);
        game.Host.StepSeconds(0.5f);
        Assert.InRange(win.PopupGroup.Alpha, 0.3f, 0.95f);
        Assert.Equal(0f, win.ChapterCompletedText.Alpha);
        // Now at 1.1 s: the popup's own second is over and the chapter line is a tenth of a second
        // into its fade.
        game.Host.StepSeconds(0.6f);
        Assert.Equal(1f, win.PopupGroup.Alpha);
        Assert.InRange(win.ChapterCompletedText.Alpha, 0.01f, 0.99f);
        Assert.Equal(0f, win.TapToContinueText!.Alpha);
        // The pattern is also false for null, so it covers a loop that has not been created yet.
        Assert.False(win.LoopSequence is { IsActive: true });
        // Brings the time to 3.15 s, just past the prompt.
        game.Host.StepSeconds(2.05f);
        Assert.True(win.LoopSequence is { IsActive: true });
    }

    [Fact]
    public void Every_row_of_the_lose_popup_fades_as_one_with_its_number()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        var lose = Services.UI.Get<LooseUI>();
        game.Run(() => Services.Game.Context.GameOver(true));
        var panel = lose.Transform.Find("Panel")!;
        // Every drawn part of a row: its plate, its head or sword, its shadow; none may show before its number.
        var rows = lose.ZombiesDead.Select(l => (l, (Transform)l.Transform.Parent!)).Append((lose.DamageText!, panel.Find("Damage")!)).ToArray();
        var seenHalfFaded = 0;
        // 3.5 s at 60 frames a second are 210 frames, enough to pass the end of the lose popup's
        // fade.
        for (var frame = 0; frame < 3.5f * 60f; frame++)
        {
            game.Host.Step();
            foreach (var (number, row) in rows)
            {
                var numberAlpha = CanvasGroup.AlphaAt(number.Transform);
                // The search includes the number itself, which passes trivially. The small margin
                // absorbs float rounding.
                foreach (var graphic in row.GameObject.GetComponentsInChildren<Graphic>())
                    Assert.True(CanvasGroup.AlphaAt(graphic.Transform) <= numberAlpha + 1e-4f,
                        $"{graphic.GameObject.Name} of {row.GameObject.Name} shows at {CanvasGroup.AlphaAt(graphic.Transform)} before its number at {numberAlpha}");
                if (numberAlpha is > 0.05f and < 0.95f)
                    seenHalfFaded++;
            }
        }
        // Guards against an empty success: rows that jumped from hidden to shown would satisfy the
        // comparison on every frame.
        Assert.True(seenHalfFaded > 0, "no row was ever seen half faded");
        Assert.All(rows, r => Assert.Equal(1f, CanvasGroup.AlphaAt(r.Item1.Transform)));
    }

    [Fact]
    public void The_idle_loop_swings_the_swords_25_apart_from_their_homes_and_back()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        var win = Services.UI.Get<WinUI>();
        game.Run(win.Show);
        game.Host.StepSeconds(3.2f);
        var left = win.SwordLeft!;
        var right = win.SwordRight!;
        // The extremes are gathered over 60 frames, one second of the loop. Frames may miss the
        // exact turning point, hence up to one unit of slack inside the swing but just 0.01 beyond
        // it.
        float minLeft = float.MaxValue, maxRight = float.MinValue, maxLeft = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            game.Host.Step();
            minLeft = MathF.Min(minLeft, left.LocalPosition.X);
            maxLeft = MathF.Max(maxLeft, left.LocalPosition.X);
            maxRight = MathF.Max(maxRight, right.LocalPosition.X);
        }
        Assert.InRange(minLeft, win.SwordLeftHome - 25.01f, win.SwordLeftHome - 24f);
        Assert.InRange(maxLeft, win.SwordLeftHome - 1f, win.SwordLeftHome + 0.01f);
        Assert.InRange(maxRight, win.SwordRightHome + 24f, win.SwordRightHome + 25.01f);

        // Killed mid-swing and shown again: the homes stay where the template put them.
        game.Run(win.OnContinue);
        game.Run(win.Show);
        game.Host.StepSeconds(3.4f);
        var lowest = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            game.Host.Step();
            lowest = MathF.Min(lowest, left.LocalPosition.X);
        }
        // Had the second Show taken the displaced sword's position as its home, the lowest point
        // would lie below home - 25.
        Assert.InRange(lowest, win.SwordLeftHome - 25.01f, win.SwordLeftHome - 24f);
    }

    [Fact]
    public void Lose_popup_shows_no_waves_cleared_in_the_first_wave_and_its_reward()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        var lose = Services.UI.Get<LooseUI>();
        var losses = 0;
        Action onLose = () => losses++;
        GameEvents.OnLose += onLose;
        game.Run(() => Services.Game.Context.GameOver(true));
        Assert.True(lose.ActiveSelf());
        Assert.Equal(1, losses);
        // Just the cleared count is checked, since the number after the slash depends on the
        // level's waves.
        Assert.StartsWith("0/", lose.WavesCountText!.Text);
        Assert.Equal("15", lose.LabelReward!.Text);
        Assert.Equal("DMG - 0", lose.DamageText!.Text);
        // The lose popup fades one more text: the prompt arrives at 3.35 s.
        game.Host.StepSeconds(3.2f);
        Assert.False(lose.LoopSequence is { IsActive: true });
        game.Host.StepSeconds(0.2f);
        Assert.True(lose.LoopSequence is { IsActive: true });
    }

    [Fact]
    public void Continue_raises_the_click_first_answers_at_once_and_leads_to_the_menu()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        var win = Services.UI.Get<WinUI>();
        // Null means that no click was raised. Assert.False rejects null as well as true, so the
        // later check also proves that the event came.
        var menuOpenAtClick = (bool?)null;
        Action onClick = () => menuOpenAtClick = Services.UI.Get<MainMenuUI>().ActiveSelf();
        game.Run(() => Services.Game.Context.Win());
        GameEvents.OnUIButtonClick += onClick;
        // Invoking the button's own event, not OnContinue, also tests that the button is wired to
        // it.
        game.Run(() => win.ButtonContinue!.OnClick.Invoke());
        Assert.False(menuOpenAtClick);
        Assert.False(win.ActiveSelf());
        // The fade-out plays on the hidden popup; the menu opens once the hero has walked back.
        game.Host.StepSeconds(4f);
        // The alpha reached 0 although the popup was hidden at once, so its fade-out does not
        // depend on it being active.
        Assert.Equal(0f, win.PopupGroup!.Alpha);
        Assert.True(Services.UI.Get<MainMenuUI>().ActiveSelf());
    }
}
