/*
 * Checks the wallet inside a booted game: what a purchase does to the balance, to the change
 * events and to the stored value, and what a first launch starts with. Each case sets a balance,
 * subscribes to the event of its currency, and then asks CanBuy before TryBuy, expecting the same
 * answer from both.
 */
namespace Quillorb.Game.Tests.Frame;

public sealed class WalletTests
{
    [Theory]
    [InlineData(Currency.Gems, 87, 87, true, 0, 1)]
    [InlineData(Currency.Gems, 50, 87, false, 50, 0)]
    [InlineData(Currency.Gems, 500, 100, true, 400, 1)]
    [InlineData(Currency.Coins, 0, 0, true, 0, 1)]
    [InlineData(Currency.Coins, 10, 11, false, 10, 0)]
    [InlineData(Currency.Coins, 800, 300, true, 500, 1)]
    [InlineData(Currency.None, 100, 0, false, 100, 0)]
    public void TryBuy_pays_only_what_the_balance_covers(Currency currency, int balance, int price, bool expected, int after, int notifications)
    {
        using var game = new GameTestHost().Start();
        var wallet = Services.Wallet;
        game.Run(() =>
        {
            // A purchase in no currency is checked against gems of the same balance: it must still fail.
            if (currency == Currency.Coins)
                wallet.Coins = balance;
            else
                wallet.Gems = balance;
        });
        // Subscribing comes after the balance is set, so the setup itself is not counted as a
        // notification. A purchase at price 0 still counts as one.
        var heard = new List<int>();
        Action<int> listen = heard.Add;
        if (currency == Currency.Coins)
            WalletService.OnChangeCoins += listen;
        else
            WalletService.OnChangeGems += listen;
        Assert.Equal(expected, wallet.CanBuy(price, currency));
        Assert.Equal(expected, wallet.TryBuy(price, currency));

        var balanceAfter = currency == Currency.Coins ? wallet.Coins : wallet.Gems;
        Assert.Equal(after, balanceAfter);
        Assert.Equal(notifications, heard.Count);
        if (notifications > 0)
            Assert.Equal(after, heard[0]);
        // The default of -1 matches no expected balance, so a missing "Gems" entry fails the
        // check.
        if (currency != Currency.Coins)
            Assert.Equal(after, GamePlatform.Store.GetInt("Gems", -1));
    }

    [Fact]
    public void First_launch_starts_with_the_starting_gems_and_stores_them_at_once()
    {
        using var game = new GameTestHost().Start();

        Assert.Equal(Configs.Get<EconomyConfig>().StartGems, Services.Wallet.Gems);
        Assert.Equal(0, Services.Wallet.Coins);
        Assert.Contains("\"Gems\": 500", File.ReadAllText(game.SavePath));
    }
}
