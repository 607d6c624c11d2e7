namespace Quillorb.Gameplay.Pegfall.Upgrades;

/// <summary>Adds one copy of the bullet on the same path.</summary>
public sealed partial class TwoXBulletsUpgradeData : PegfallUpgradeData
{
}
