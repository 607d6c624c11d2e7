/// <summary>Prices and rewards of the game.</summary>
public sealed class EconomyConfig : Config
{
    public int StartCoins = 800;
    public int StartGems = 500;
    public int RewardLevelWin = 75;
    public int RewardLevelLose = 15;
    public int CostRevive = 87;
    public int CostReroll = 100;

    public override void Init()
    {
    }
}
