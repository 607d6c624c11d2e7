using Quillorb.Engine.Assets;

/// <summary>Prices and rewards of the game.</summary>
public sealed class EconomyConfig : Config, IAssetValidator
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

    // A negative price would pay the buyer; a negative reward would charge the winner.
    public void Validate(AssetValidationContext context)
    {
        context.AtLeast("$.StartCoins", StartCoins, 0);
        context.AtLeast("$.StartGems", StartGems, 0);
        context.AtLeast("$.RewardLevelWin", RewardLevelWin, 0);
        context.AtLeast("$.RewardLevelLose", RewardLevelLose, 0);
        context.AtLeast("$.CostRevive", CostRevive, 0);
        context.AtLeast("$.CostReroll", CostReroll, 0);
    }
}
