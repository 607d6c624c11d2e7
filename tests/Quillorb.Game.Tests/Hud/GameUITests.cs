/*
 * Checks the wave part of the battle HUD: the counter text, the slider that fills with kills, and
 * that neither allocates in the middle of a level. Launch gives a test the running game, the HUD
 * and its slider. SetupWaveBar comes before AddKill, as it sets the maximum and starts the kills
 * over. The fill takes a quarter second, so the repeated steps of 0.3 s let it finish.
 */
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

namespace Quillorb.Game.Tests.Hud;

[Collection(CountedAloneCollection.Name)]
public sealed class GameUITests
{
    private static (GameTestHost Game, GameUI Hud, Slider Bar) Launch()
    {
        var game = new GameTestHost().Start().StepToGameScene();
        var hud = Services.UI.Get<GameUI>();
        return (game, hud, hud.WaveSlider!);
    }

    [Theory]
    [InlineData(0, 3, "Wave 1/3")]
    [InlineData(2, 5, "Wave 3/5")]
    [InlineData(4, 5, "Wave 5/5")]
    public void Setup_writes_the_wave_counter_from_one(int waveIndex, int totalWaves, string text)
    {
        var (game, hud, _) = Launch();
        // A using declaration cannot take a deconstructed tuple, so the game gets a second name to
        // be disposed when the test ends.
        using var _g = game;
        game.Run(() => hud.SetupWaveBar(waveIndex, totalWaves, 10));
        Assert.Equal(text, hud.WaveCounterText!.Text);
    }

    /// <summary>
    /// Wave index 0 comes with totals of 3 and 5, and earlier pairs return. A text remembered by
    /// its index alone would show "Wave 1/3" where "Wave 1/5" belongs.
    /// </summary>
    [Fact]
    public void The_counter_reads_right_as_waves_come_back_in_levels_of_other_lengths()
    {
        var (game, hud, _) = Launch();
        using var _g = game;
        (int Index, int Total, string Text)[] shown = [(0, 3, "Wave 1/3"), (2, 5, "Wave 3/5"), (0, 5, "Wave 1/5"), (0, 3, "Wave 1/3"), (2, 5, "Wave 3/5")];
        foreach (var (index, total, text) in shown)
        {
            game.Run(() => hud.SetupWaveBar(index, total, 10));
            Assert.Equal(text, hud.WaveCounterText!.Text);
        }
    }

    [Fact]
    public void Setup_sets_the_maximum_and_tweens_the_value_to_zero_without_snapping()
    {
        var (game, hud, bar) = Launch();
        using var _g = game;
        game.Run(() =>
        {
            hud.SetupWaveBar(0, 3, 8);
            for (var i = 0; i < 5; i++)
                hud.AddKill();
        });
        game.Host.StepSeconds(0.3f);
        Assert.Equal(5f, bar.Value);

        game.Run(() => hud.SetupWaveBar(1, 3, 12));
        Assert.Equal(12f, bar.MaxValue);
        // The maximum changes at once, but the value is still 5 in the same frame and then runs
        // down.
        Assert.Equal(5f, bar.Value);
        game.Host.StepSeconds(0.1f);
        Assert.InRange(bar.Value, 0.01f, 4.99f);
        // A fraction shows that the bar glides and does not step from one whole kill to the next.
        Assert.NotEqual(MathF.Round(bar.Value), bar.Value);
        // 0.1 + 0.16 = 0.26 s, just past the quarter second.
        game.Host.StepSeconds(0.16f);
        Assert.Equal(0f, bar.Value);
    }

    /// <summary>
    /// Kills come one frame apart, so each cuts the previous fill short; 3 kills must still end on
    /// 3. Ten kills on a maximum of 4 stay at 4, and a wave without enemies stays at 0.
    /// </summary>
    [Theory]
    [InlineData(6, 3, 3f)]
    [InlineData(4, 10, 4f)]
    [InlineData(0, 2, 0f)]
    public void Kills_fill_one_unit_each_even_close_together_and_stop_at_the_maximum(int enemies, int kills, float expected)
    {
        var (game, hud, bar) = Launch();
        using var _g = game;
        game.Run(() => hud.SetupWaveBar(0, 1, enemies));
        game.Host.StepSeconds(0.3f);
        for (var i = 0; i < kills; i++)
        {
            game.Run(hud.AddKill);
            game.Host.Step();
        }
        game.Host.StepSeconds(0.3f);
        Assert.Equal(expected, bar.Value);
    }

    /// <summary>
    /// A second slider serves as the yardstick. It gets a newly made tween at every setup and kill,
    /// and the HUD's bar must show the same value on each frame.
    /// </summary>
    [Fact]
    public void Kept_fills_move_the_bar_frame_by_frame_as_a_new_fill_at_every_kill_did()
    {
        var (game, hud, bar) = Launch();
        using var _g = game;
        Slider reference = null!;
        var kills = 0;
        void Fill(float value) => Tween.To(() => reference.Value, v => reference.Value = v, value, GameUI.FillTween).SetTarget(reference);
        // The HUD and the reference change inside one Run, so both fills start in the same frame;
        // otherwise the two lists would be a frame apart.
        void Setup(int enemies) => game.Run(() =>
        {
            hud.SetupWaveBar(0, 2, enemies);
            reference.MaxValue = enemies;
            kills = 0;
            Fill(0f);
        });
        void Kill() => game.Run(() =>
        {
            hud.AddKill();
            kills++;
            // The reference has to limit the kills itself: the sixth kill of a five-enemy wave
            // aims at 5 again.
            Fill(MathF.Min(kills, reference.MaxValue));
        });
        // Has to come before the first Setup, which uses the reference slider; until here it is
        // null.
        game.Run(() => reference = new Quillorb.Engine.Objects.GameObject("Reference bar").AddComponent<Slider>());
        var shown = new List<float>();
        var expected = new List<float>();
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                game.Host.Step();
                shown.Add(bar.Value);
                expected.Add(reference.Value);
            }
        }

        // Kills in one frame, on following frames, a fill apart, past the maximum, and over a new wave's reset.
        for (var wave = 0; wave < 2; wave++)
        {
            Setup(5);
            Play(20);
            Kill();
            Kill();
            Play(1);
            Kill();
            Play(2);
            Kill();
            Play(20);
            Kill();
            Kill();
            Play(3);
            Setup(4);
            Kill();
            Play(30);
        }
        // Compared without tolerance: same easing, same start and same frames must give the same
        // floats.
        Assert.Equal(expected, shown);
        // The last setup starts the count over and one kill follows, so the bar ends on 1.
        Assert.Equal(1f, bar.Value);
    }

    [Fact]
    public void A_kill_on_a_kept_fill_that_has_ended_allocates_nothing()
    {
        var (game, hud, bar) = Launch();
        using var _g = game;
        game.Run(() => hud.SetupWaveBar(0, 1, 10));
        game.Host.StepSeconds(0.3f);
        // Starts at -1 so that the expected 0 can come only from a measurement that ran.
        long bytes = -1;
        game.Run(() => bytes = Allocated.By(hud.AddKill));
        game.Host.StepSeconds(0.3f);
        Assert.Equal(1f, bar.Value);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_levels_counters_are_made_at_its_start_so_a_later_waves_setup_allocates_nothing()
    {
        var (game, hud, _) = Launch();
        using var _g = game;
        // The first setup of a seven-wave level is left unmeasured, as it may allocate. The later
        // one has the same total but another wave and enemy count, and must cost nothing.
        game.Run(() => hud.SetupWaveBar(0, 7, 10));
        game.Host.StepSeconds(0.3f);
        long bytes = -1;
        game.Run(() => bytes = Allocated.By(() => hud.SetupWaveBar(4, 7, 12)));
        Assert.Equal("Wave 5/7", hud.WaveCounterText!.Text);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Kills_closer_than_a_fill_apart_from_the_levels_first_on_allocate_nothing()
    {
        var (game, hud, bar) = Launch();
        using var _g = game;
        game.Run(() => hud.SetupWaveBar(0, 1, 10));
        game.Host.StepSeconds(0.3f);
        long bytes = -1;
        // The three kills fall in one frame, so the second and third meet a fill that has only
        // just begun, unlike a kill on an ended one.
        game.Run(() => bytes = Allocated.By(() =>
        {
            hud.AddKill();
            hud.AddKill();
            hud.AddKill();
        }));
        game.Host.StepSeconds(0.3f);
        Assert.Equal(3f, bar.Value);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_kill_fills_over_a_quarter_second()
    {
        var (game, hud, bar) = Launch();
        using var _g = game;
        game.Run(() => hud.SetupWaveBar(0, 1, 4));
        game.Host.StepSeconds(0.3f);
        game.Run(hud.AddKill);
        game.Host.StepSeconds(0.1f);
        // After 0.1 of 0.25 s the bar must be on its way, neither still at 0 nor already at 1.
        Assert.InRange(bar.Value, 0.05f, 0.95f);
        game.Host.StepSeconds(0.16f);
        Assert.Equal(1f, bar.Value);
    }

    [Fact]
    public void Showing_and_hiding_the_hud_shows_and_hides_the_coin_bar()
    {
        var (game, hud, _) = Launch();
        using var _g = game;
        var coins = Services.UI.Get<CoinsBarUI>();
        game.Run(hud.Hide);
        Assert.False(hud.ActiveSelf());
        Assert.False(coins.ActiveSelf());
        game.Run(hud.Show);
        Assert.True(hud.ActiveSelf());
        Assert.True(coins.ActiveSelf());
    }
}
