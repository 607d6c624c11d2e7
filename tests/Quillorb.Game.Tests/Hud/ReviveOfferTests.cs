/*
 * Drives the revive offer of a started game through its countdown, a purchase, a refused purchase
 * and a decline. Each test calls Open, which brings a host to the game scene, sets the gem balance
 * and asks for a revive, and then acts on the popup it gets back. Time moves only when the test
 * steps the host, so countdown values can be checked at chosen moments. Results are read from the
 * shared Services and from GameEvents, so the host must stay alive until the last assertion.
 */
using Quillorb.Engine.Time;

namespace Quillorb.Game.Tests.Hud;

public sealed class ReviveOfferTests
{
    /// <summary>
    /// The balance is set before the offer is asked for, so the offer opens with the wallet already
    /// at the value under test.
    /// </summary>
    private static (GameTestHost Game, ReviveUI Revive) Open(ReviveReason reason, int gems = 500)
    {
        var game = new GameTestHost().Start().StepToGameScene();
        game.Run(() =>
        {
            Services.Wallet.Gems = gems;
            Services.Game.Context.AskRevive(reason);
        });
        return (game, Services.UI.Get<ReviveUI>());
    }

    [Fact]
    public void The_countdown_reads_the_authored_seconds_counts_down_and_loses_the_level_when_it_runs_out()
    {
        var (game, revive) = Open(ReviveReason.Ammo);
        // A variable from a deconstruction cannot itself be declared with using, so this second
        // name is what disposes the host when the test ends.
        using var _g = game;
        Assert.Equal(10f, revive.MaxDuration);
        Assert.Equal(1f, revive.Progress!.FillAmount);
        Assert.True(Services.UI.Get<GemsBarUI>().ActiveSelf());
        Assert.False(Services.UI.Get<CoinsBarUI>().ActiveSelf());

        game.Host.Step();
        Assert.Equal("10", revive.SecondsText!.Text);
        // About 7.5 of the 10 seconds are left after this, so the fill is near 0.75 while the text
        // rounds up to 8. The next 6.9 seconds leave about 0.6, which still reads 1; the text
        // reaches 0 only at the end.
        game.Host.StepSeconds(2.5f);
        Assert.InRange(revive.Progress.FillAmount, 0.74f, 0.76f);
        Assert.Equal("8", revive.SecondsText.Text);
        game.Host.StepSeconds(6.9f);
        Assert.Equal("1", revive.SecondsText.Text);

        game.StepUntil(() => !revive.ActiveSelf(), 120);
        Assert.Equal("0", revive.SecondsText.Text);
        Assert.Equal(0f, revive.Progress.FillAmount);
        Assert.True(Services.UI.Get<LooseUI>().ActiveSelf());
        Assert.False(Services.Game.Context.IsPlay);
        // Given back after the level stopped, so it stays over the lose popup.
        Assert.True(Services.UI.Get<CoinsBarUI>().ActiveSelf());
        Assert.False(Services.UI.Get<GemsBarUI>().ActiveSelf());
    }

    [Fact]
    public void The_countdown_stands_still_at_time_scale_zero()
    {
        var (game, revive) = Open(ReviveReason.Ammo);
        using var _g = game;
        game.Host.StepSeconds(1f);
        // Both values are taken while the clock runs, then compared exactly, since no scaled time
        // may pass in between.
        var left = revive.ProgressCountdown;
        var fill = revive.Progress!.FillAmount;
        game.Run(() => GameTime.TimeScale = 0f);
        // Twenty seconds is twice the full countdown, so a timer that ignored the time scale would
        // run out here and close the offer.
        game.Host.StepSeconds(20f);
        Assert.Equal(left, revive.ProgressCountdown);
        Assert.Equal(fill, revive.Progress.FillAmount);
        Assert.True(revive.ActiveSelf());
        game.Run(() => GameTime.TimeScale = 1f);
        game.Host.StepSeconds(1f);
        Assert.True(revive.ProgressCountdown < left);
    }

    /// <summary>
    /// Both rows give a price of 87: 500 leaves 413, and a balance of exactly 87 is enough and
    /// leaves 0.
    /// </summary>
    [Theory]
    [InlineData(500, 413)]
    [InlineData(87, 0)]
    public void Buying_with_enough_gems_pays_raises_revive_and_gives_the_coin_bar_back(int gems, int left)
    {
        // The offer is opened for a death, the one reason for which declining raises OnHeroDeath,
        // so a count of zero deaths shows that buying does not take that path.
        var (game, revive) = Open(ReviveReason.HeroDeath, gems);
        using var _g = game;
        var revived = 0;
        var deaths = 0;
        Action onRevive = () => revived++;
        Action onDeath = () => deaths++;
        GameEvents.OnRevive += onRevive;
        GameEvents.OnHeroDeath += onDeath;
        game.Host.StepSeconds(1f);
        game.Run(() => revive.BuyButton!.OnClick.Invoke());

        Assert.Equal(1, revived);
        Assert.Equal(0, deaths);
        Assert.Equal(left, Services.Wallet.Gems);
        Assert.False(revive.ActiveSelf());
        Assert.False(Services.UI.Get<GemsBarUI>().ActiveSelf());
        Assert.True(Services.UI.Get<CoinsBarUI>().ActiveSelf());
        Assert.False(Services.UI.Get<LooseUI>().ActiveSelf());
        // The gem bar was hidden mid-count, so it already shows the new balance.
        Assert.Equal(left.ToString(), Services.UI.Get<GemsBarUI>().ShownText);
    }

    [Fact]
    public void Buying_short_shakes_the_offer_blinks_the_gems_and_keeps_the_countdown_running()
    {
        // One gem below the price of 87, the largest balance that must be refused.
        var (game, revive) = Open(ReviveReason.Ammo, gems: 86);
        using var _g = game;
        var revived = 0;
        Action onRevive = () => revived++;
        GameEvents.OnRevive += onRevive;
        // The resting position and label colour are read before the click, because the refusal
        // changes both and must later restore them exactly.
        var home = revive.Transform.LocalPosition;
        var label = Services.UI.Get<GemsBarUI>().LabelCounter!;
        var authored = label.Color;
        game.Host.StepSeconds(1f);
        var before = revive.ProgressCountdown;
        game.Run(() => revive.BuyButton!.OnClick.Invoke());
        // A short step lands inside the shake and the blink, where the popup is off its place and
        // the label has lost green.
        game.Host.StepSeconds(0.1f);
        Assert.True(revive.ProgressCountdown < before);

        Assert.Equal(0, revived);
        Assert.Equal(86, Services.Wallet.Gems);
        Assert.True(revive.ActiveSelf());
        Assert.NotEqual(home, revive.Transform.LocalPosition);
        Assert.True(label.Color.G < authored.G);
        // Two seconds let both effects end, and with about 3 of the 10 seconds used the countdown
        // has not closed the offer.
        game.Host.StepSeconds(2f);
        Assert.Equal(home, revive.Transform.LocalPosition);
        Assert.Equal(authored, label.Color);
    }

    [Theory]
    [InlineData(ReviveReason.HeroDeath, true)]
    [InlineData(ReviveReason.Ammo, false)]
    [InlineData(ReviveReason.None, false)]
    public void Declining_raises_hero_death_only_for_a_death_and_before_the_loss(ReviveReason reason, bool heroDeath)
    {
        var (game, revive) = Open(reason);
        using var _g = game;
        // Three outcomes fit in one value: null means the event was never raised, false that it
        // came before the lose popup opened, true that it came after. HeroDeath must give false,
        // the other two reasons null.
        bool? lostAtDeath = null;
        Action onDeath = () => lostAtDeath = Services.UI.Get<LooseUI>().ActiveSelf();
        GameEvents.OnHeroDeath += onDeath;
        game.Run(() => revive.CloseButton!.OnClick.Invoke());
        Assert.Equal(heroDeath ? false : null, lostAtDeath);
        Assert.True(Services.UI.Get<LooseUI>().ActiveSelf());
        Assert.False(revive.ActiveSelf());
    }

    /// <summary>
    /// The rows cover a purchase that succeeds, one refused for lack of gems, and a decline.
    /// </summary>
    [Theory]
    [InlineData(true, 500)]
    [InlineData(true, 0)]
    [InlineData(false, 500)]
    public void The_offer_buttons_raise_no_click(bool buy, int gems)
    {
        var (game, revive) = Open(ReviveReason.Ammo, gems);
        using var _g = game;
        var clicks = 0;
        Action onClick = () => clicks++;
        // Subscribed once the offer is open, so clicks raised on the way to it are not counted.
        GameEvents.OnUIButtonClick += onClick;
        game.Run(() => (buy ? revive.BuyButton! : revive.CloseButton!).OnClick.Invoke());
        Assert.Equal(0, clicks);
    }
}
