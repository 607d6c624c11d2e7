using Quillorb.Engine.Assets;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Gameplay.Shop;

/// <summary>
/// What the skill shop can offer and the tier odds by wave. Resource "SkillShopData"; the scene content
/// hands both lists to the shop component.
/// </summary>
public sealed class SkillShopData : IAssetValidator
{
    public List<HeroUpgrade> Upgrades = [];
    public List<SkillShopManager.Row> Odds = [];

    public void Validate(AssetValidationContext context)
    {
        Upgrades ??= [];
        Odds ??= [];
        for (var i = 0; i < Upgrades.Count; i++)
        {
            if (Upgrades[i] is not { } upgrade)
            {
                context.Fail($"$.Upgrades[{i}]", "an upgrade is null");
                continue;
            }

            context.Defined($"$.Upgrades[{i}].Tier", upgrade.Tier);
            // A negative price would pay the buyer.
            context.AtLeast($"$.Upgrades[{i}].Price", upgrade.Price, 0);
        }

        for (var i = 0; i < Odds.Count; i++)
        {
            context.AtLeast($"$.Odds[{i}].Tier1", Odds[i].Tier1, 0f);
            context.AtLeast($"$.Odds[{i}].Tier2", Odds[i].Tier2, 0f);
        }

        // Every shop draws from each tier, so an empty tier would fail mid-game.
        foreach (var tier in Enum.GetValues<UpgradeTier>())
        {
            if (!Upgrades.Any(u => u is not null && u.Tier == tier))
            {
                context.Fail("$.Upgrades", $"no upgrade of {tier}; every tier needs at least one");
            }
        }

        // The first shop follows the first wave and asks for the odds of wave 2.
        if (Odds.Count == 0 || Odds.Min(r => r.Wave) > 2)
        {
            context.Fail("$.Odds", "the odds table needs a row with Wave 2 or less");
        }
    }
}
