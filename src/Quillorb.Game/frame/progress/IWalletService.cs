/// <summary>The two currencies: coins live within a level, gems are stored.</summary>
public interface IWalletService
{
    int Coins { get; set; }

    int Gems { get; set; }

    /// <summary>Pays <paramref name="price"/> when the balance covers it; false changes nothing.</summary>
    bool TryBuy(int price, Currency currency);

    /// <summary>Whether the balance covers <paramref name="price"/>.</summary>
    bool CanBuy(int price, Currency currency);
}
