/// <summary>What a price is paid in.</summary>
public enum Currency
{
    None = 0,
    Coins = 1,
    Gems = 2,
}
