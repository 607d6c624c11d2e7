using Quillorb.Engine.Objects;

/// <summary>Coins and gems. Every assignment tells the listeners; gems are stored on every assignment.</summary>
public sealed class WalletService : Component, IWalletService
{
    public const string GEMS_KEY = "Gems";

    public static IWalletService? Instance { get => GameRun.Current.Wallet; internal set => GameRun.Current.Wallet = value; }

    /// <summary>Raised with the new coin balance on every assignment of <see cref="Coins"/>.</summary>
    public static Action<int>? OnChangeCoins { get => GameRun.Current.CoinsChanged; set => GameRun.Current.CoinsChanged = value; }

    /// <summary>Raised with the new gem balance on every assignment of <see cref="Gems"/>.</summary>
    public static Action<int>? OnChangeGems { get => GameRun.Current.GemsChanged; set => GameRun.Current.GemsChanged = value; }

    private int _coins;
    private int _gems;

    protected override void OnCreated()
    {
        Instance = this;
        var store = GamePlatform.Store;
        if (store.GetInt(GEMS_KEY, 0) < 0)
            store.Reject(GEMS_KEY, "is negative, which no play gives");
        // Through the setter, so a first launch writes the starting balance at once.
        Gems = store.GetInt(GEMS_KEY, Configs.Get<EconomyConfig>().StartGems);
    }

    public int Coins
    {
        get => _coins;
        set
        {
            _coins = value;
            OnChangeCoins?.Invoke(value);
        }
    }

    public int Gems
    {
        get => _gems;
        set
        {
            _gems = value;
            OnChangeGems?.Invoke(value);
            GamePlatform.Store.SetInt(GEMS_KEY, _gems);
        }
    }

    public bool TryBuy(int price, Currency currency)
    {
        switch (currency)
        {
            case Currency.Gems:
                if (_gems < price)
                    return false;
                Gems = _gems - price;
                return true;
            case Currency.Coins:
                if (_coins < price)
                    return false;
                Coins = _coins - price;
                return true;
            default:
                return false;
        }
    }

    public bool CanBuy(int price, Currency currency) => currency switch
    {
        Currency.Gems => _gems >= price,
        Currency.Coins => _coins >= price,
        _ => false,
    };
}
