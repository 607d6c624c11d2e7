namespace Quillorb.Gameplay.Shop;

/// <summary>The pool a hero upgrade is drawn from.</summary>
public enum UpgradeTier
{
    Tier1 = 0,
    Tier2 = 1,
    Tier3 = 2,
}
