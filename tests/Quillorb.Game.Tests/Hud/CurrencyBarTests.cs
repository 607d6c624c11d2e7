/*
 * Checks how the coin and gem bars show the wallet: the running count, the red warning blink, and
 * what hiding or interrupting does to either. Launch starts a game with settled balances; a test
 * then changes Services.Wallet or calls a bar inside game.Run, steps frames and reads the label.
 * The bars differ when a count is cut short: coins go on from the last target, gems from the last
 * committed CurrentValue. Count and blink act on the same label, so the order in which they are
 * started matters.
 */
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using Quillorb.Game.Tests.Battle;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hud;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because one test measures allocations.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public sealed class CurrencyBarTests
{
    private static readonly Color s_red = new(1f, 0f, 0f, 1f);

    // Starts the game and lets the start-up counts settle.
    private static GameTestHost Launch(int coins = 0, int gems = 500)
    {
        var game = new GameTestHost().Start().StepToGameScene();
        game.Host.StepSeconds(0.5f);
        game.Run(() =>
        {
            Services.Wallet.Coins = coins;
            Services.Wallet.Gems = gems;
        });
        // Setting the balances starts counts of half a second; a full second lets them finish
        // before a test begins.
        game.Host.StepSeconds(1f);
        return game;
    }

    /// <summary>
    /// Parsing throws on any text that is not a whole number, so reading the label also checks its
    /// format.
    /// </summary>
    private static int Shown(Label label) => int.Parse(label.Text);

    private static bool Near(Color a, Color b, float eps) =>
        Math.Abs(a.R - b.R) < eps && Math.Abs(a.G - b.G) < eps && Math.Abs(a.B - b.B) < eps && Math.Abs(a.A - b.A) < eps;

    /// <summary>
    /// At 60 frames a second the half second is 30 frames, so the last value seen must be the
    /// target.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 150)]
    [InlineData(true, 40, 3)]
    [InlineData(false, 500, 413)]
    [InlineData(false, 10, 900)]
    public void A_change_counts_over_half_a_second_showing_integers_and_ends_on_the_value(bool coinBar, int from, int to)
    {
        using var game = Launch(coinBar ? from : 0, coinBar ? 500 : from);
        var label = coinBar ? Services.UI.Get<CoinsBarUI>().LabelCounter! : Services.UI.Get<GemsBarUI>().LabelCounter!;
        Assert.Equal(from, Shown(label));

        game.Run(() =>
        {
            if (coinBar)
                Services.Wallet.Coins = to;
            else
                Services.Wallet.Gems = to;
        });
        var seen = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            game.Host.Step();
            Assert.True(int.TryParse(label.Text, out var v), $"label showed \"{label.Text}\"");
            seen.Add(v);
        }

        Assert.Equal(to, seen[^1]);
        // An in-between value proves that the label counted and did not jump.
        Assert.Contains(seen, v => v != from && v != to);
        // OutQuad toward the value: the count never turns back.
        var sign = Math.Sign(to - from);
        // Equal neighbours are allowed, since near its end the easing moves by less than one unit
        // a frame.
        for (var i = 1; i < seen.Count; i++)
            Assert.True(Math.Sign(seen[i] - seen[i - 1]) is 0 || Math.Sign(seen[i] - seen[i - 1]) == sign);
        // Half-way in time is more than half-way in value.
        Assert.True(Math.Abs(seen[14] - from) > Math.Abs(to - from) / 2);
    }

    /// <summary>
    /// Returns the label's text after each of 35 frames, five more than a count takes, so the last
    /// entry is the settled value.
    /// </summary>
    private static List<string> CountFrames(GameTestHost game, Label label, int to)
    {
        game.Run(() => Services.Wallet.Coins = to);
        var seen = new List<string>();
        for (var i = 0; i < 35; i++)
        {
            game.Host.Step();
            seen.Add(label.Text);
        }
        return seen;
    }

    [Fact]
    public void A_coin_count_after_one_cut_short_shows_frame_by_frame_what_it_shows_after_one_that_ended()
    {
        using var ended = Launch(coins: 70);
        // Services is reached statically, so this list is taken before the second game is
        // launched.
        var expected = CountFrames(ended, Services.UI.Get<CoinsBarUI>().LabelCounter!, 150);

        using var cut = Launch(coins: 0);
        var label = Services.UI.Get<CoinsBarUI>().LabelCounter!;
        cut.Run(() => Services.Wallet.Coins = 70);
        // Six frames are 0.1 s, a fifth of the count, so the label is still between 0 and 70 when
        // the next change comes.
        cut.Host.Step(6);
        Assert.InRange(Shown(label), 1, 69);
        Assert.Equal(expected, CountFrames(cut, label, 150));
        Assert.Equal("150", expected[^1]);
        // The first frame of 70 to 150 shows about 75. A value under 100 rules out a count that
        // jumps ahead, which the comparison of two equal lists would miss.
        Assert.True(int.Parse(expected[0]) < 100);
        Assert.All(expected, v => Assert.InRange(int.Parse(v), 70, 150)); // from the last target on
    }

    [Fact]
    public void With_the_level_pools_filled_the_first_count_through_the_level_s_coins_allocates_no_more_than_a_later_one()
    {
        using var battle = BattleGame.Start();
        // Bosses paying 4000 in all: balances up to 8000 that no other test shows, so none of their texts is made yet.
        var level = new LevelData(new PegfallLayoutData(), [new WaveConfig(1f, new EnemySpawnGroup(EnemyKind.BigBoss, 20))]);
        battle.Run(() => LevelPools.FillFor(level, null, battle.Waves));
        // The coins are set before the first reading, so just the frames of the count are
        // measured, on this thread. The 0.6 s outlast the count.
        long CountTo(int coins)
        {
            battle.Run(() => Services.Wallet.Coins = coins);
            var before = GC.GetAllocatedBytesForCurrentThread();
            battle.StepSeconds(0.6f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Brings the balance to 5000 first, so that both measured counts run from 5000 to 7900.
        // Comparing them with each other, not with zero, leaves out what the battle's frames
        // allocate either way.
        CountTo(5000);
        var first = CountTo(7900);
        CountTo(5000);
        var later = CountTo(7900); // the same texts on the same frames
        Assert.Equal("7900", Services.UI.Get<CoinsBarUI>().ShownText);
        Assert.True(first <= later, $"the first count allocated {first} B, a later one {later} B");
    }

    [Fact]
    public void An_interrupted_coin_count_restarts_from_its_target_and_a_gem_count_from_the_value_before()
    {
        using var game = Launch(coins: 0, gems: 500);
        var coins = Services.UI.Get<CoinsBarUI>().LabelCounter!;
        var gems = Services.UI.Get<GemsBarUI>().LabelCounter!;

        game.Run(() =>
        {
            Services.Wallet.Coins = 100;
            Services.Wallet.Gems = 413;
        });
        game.Host.StepSeconds(0.2f);
        game.Run(() =>
        {
            Services.Wallet.Coins = 150;
            Services.Wallet.Gems = 326;
        });
        game.Host.Step();

        // One frame covers about 6.6% of the way. Coins restarting from 100 toward 150 show about
        // 103; gems restarting from 500 toward 326 show about 489, where a restart from 413 would
        // show about 407.
        Assert.InRange(Shown(coins), 100, 110);
        Assert.InRange(Shown(gems), 480, 500);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(150, Shown(coins));
        Assert.Equal(326, Shown(gems));
        Assert.Equal(326, Services.UI.Get<GemsBarUI>().CurrentValue);
    }

    [Fact]
    public void A_coin_change_on_the_hidden_bar_still_counts()
    {
        using var game = Launch(coins: 0);
        var bar = Services.UI.Get<CoinsBarUI>();
        game.Run(bar.Hide);
        game.Run(() => Services.Wallet.Coins = 60);
        game.Host.StepSeconds(0.1f);
        game.Run(bar.Show);
        // After 0.1 s the label is about 22. A value strictly between 0 and 60 shows that the
        // count ran while the bar was hidden, neither waiting for Show nor jumping.
        Assert.InRange(Shown(bar.LabelCounter!), 1, 59);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(60, Shown(bar.LabelCounter!));
    }

    /// <summary>
    /// Ten blinks in two seconds are 0.2 s each, six frames to red and six back. The 130 frames run
    /// a little past the end, so the final colour and the ended tween can be checked too.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Warning_blinks_red_and_back_ten_times_over_two_seconds(bool coinBar)
    {
        using var game = Launch();
        var label = coinBar ? Services.UI.Get<CoinsBarUI>().LabelCounter! : Services.UI.Get<GemsBarUI>().LabelCounter!;
        var authored = label.Color;
        game.Run(() =>
        {
            if (coinBar)
                Services.UI.Get<CoinsBarUI>().ShowWarning();
            else
                Services.UI.Get<GemsBarUI>().ShowWarning();
        });

        var reds = 0;
        var wasRed = false;
        for (var i = 0; i < 130; i++)
        {
            game.Host.Step();
            // Each half ends on a frame boundary give or take rounding, so count frames close to pure red.
            var red = Near(label.Color, s_red, 0.06f);
            // Counts entries into red, not red frames, so neighbouring frames near the peak make
            // one blink.
            if (red && !wasRed)
                reds++;
            wasRed = red;
        }

        Assert.Equal(10, reds);
        Assert.Equal(authored, label.Color);
        Assert.False(game.Engine.Tweens.IsTweening(label));
    }

    [Fact]
    public void StopWarning_jumps_a_blink_to_the_authored_colour_and_a_count_to_its_number()
    {
        using var game = Launch(coins: 0);
        var bar = Services.UI.Get<CoinsBarUI>();
        var label = bar.LabelCounter!;
        var authored = label.Color;

        // The coins change first because a coin change stops a running blink; in this order count
        // and blink run together on the label.
        game.Run(() =>
        {
            Services.Wallet.Coins = 250;
            bar.ShowWarning();
        });
        game.Host.StepSeconds(0.05f);
        Assert.NotEqual(authored, label.Color);
        Assert.NotEqual(250, Shown(label));

        game.Run(bar.StopWarning);
        Assert.Equal(authored, label.Color);
        Assert.Equal(250, Shown(label));
        Assert.False(game.Engine.Tweens.IsTweening(label));
    }

    [Fact]
    public void A_coin_change_stops_a_blink_where_it_stands_and_hiding_puts_the_colour_back()
    {
        using var game = Launch(coins: 0);
        var bar = Services.UI.Get<CoinsBarUI>();
        var label = bar.LabelCounter!;
        var authored = label.Color;
        game.Run(bar.Show);
        game.Run(bar.ShowWarning);
        game.Host.StepSeconds(0.05f);
        // The same value again still kills the blink.
        game.Run(() => Services.Wallet.Coins = 0);
        var stopped = label.Color;
        game.Host.StepSeconds(0.3f);
        // Unchanged after 0.3 s, longer than a whole blink, so the colour is really frozen and not
        // just caught at the same phase.
        Assert.Equal(stopped, label.Color);
        Assert.NotEqual(authored, stopped);

        game.Run(bar.Hide);
        Assert.Equal(authored, label.Color);
    }

    [Fact]
    public void Hiding_the_gem_bar_finishes_a_count_and_commits_it()
    {
        using var game = Launch(gems: 500);
        var bar = Services.UI.Get<GemsBarUI>();
        var label = bar.LabelCounter!;
        game.Run(bar.Show);
        game.Run(() => Services.Wallet.Gems = 413);
        game.Host.StepSeconds(0.1f);
        // CurrentValue stays at the old number while a count runs and takes the new one when the
        // count ends, here through Hide.
        Assert.Equal(500, bar.CurrentValue);

        game.Run(bar.Hide);
        Assert.Equal("413", label.Text);
        Assert.Equal(413, bar.CurrentValue);

        // The next count starts from the committed value.
        game.Run(() => Services.Wallet.Gems = 326);
        game.Host.Step();
        // From the committed 413 the first frame shows about 407; a start from 500 would show
        // about 489.
        Assert.InRange(Shown(label), 400, 413);
    }

    [Fact]
    public void A_second_gem_warning_half_way_through_the_first_still_ends_on_the_authored_colour()
    {
        using var game = Launch();
        var bar = Services.UI.Get<GemsBarUI>();
        var label = bar.LabelCounter!;
        var authored = label.Color;
        game.Run(bar.ShowWarning);
        // At 1.05 s the sixth blink is a quarter through, so the label is between its own colour
        // and red. A second warning that took that mixed colour as its home would end on it.
        game.Host.StepSeconds(1.05f);
        game.Run(bar.ShowWarning);
        game.Host.StepSeconds(3f);
        Assert.Equal(authored, label.Color);
    }
}
