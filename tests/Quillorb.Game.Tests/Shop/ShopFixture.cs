/*
 * Builds the upgrades, shop tables, shops and heroes that the shop tests share. Data can be made
 * anywhere, while the shop and the hero are created by the callers inside the host's Run, where a
 * scene is live.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Shop;

namespace Quillorb.Game.Tests.Shop;

/// <summary>Small shop data and bare components for the shop's tests.</summary>
internal static class ShopFixture
{
    /// <summary>
    /// Without a title, one is composed from the arguments, such as "Damage Tier1 50", so a failed
    /// comparison names the card. An unknown kind throws, so a misspelt kind in test data cannot
    /// pass unnoticed.
    /// </summary>
    public static HeroUpgrade Up(string kind, UpgradeTier tier, int price, float percent = 0.1f, string? title = null)
    {
        title ??= $"{kind} {tier} {price}";
        return kind switch
        {
            "AttackSpeed" => new AttackSpeedUpgrade { Tier = tier, Price = price, Title = title, Percent = percent },
            "CritChance" => new CritChanceUpgrade { Tier = tier, Price = price, Title = title, Percent = percent },
            "Damage" => new DamageUpgrade { Tier = tier, Price = price, Title = title, Percent = percent },
            "Health" => new HealthUpgrade { Tier = tier, Price = price, Title = title, Percent = percent },
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>Two upgrades per tier, each title naming its tier.</summary>
    public static SkillShopData ShopData(params SkillShopManager.Row[] odds) => new()
    {
        Upgrades =
        [
            Up("Damage", UpgradeTier.Tier1, 50), Up("Health", UpgradeTier.Tier1, 40),
            Up("Damage", UpgradeTier.Tier2, 140), Up("CritChance", UpgradeTier.Tier2, 150),
            Up("AttackSpeed", UpgradeTier.Tier3, 300), Up("Health", UpgradeTier.Tier3, 280),
        ],
        Odds = odds.Length > 0 ? [.. odds] : [new SkillShopManager.Row(1, 70f, 25f, 5f)],
    };

    /// <summary>
    /// The hero may be left out by tests that only read rows or draw cards.
    /// </summary>
    public static SkillShopManager NewShop(SkillShopData data, HeroController? hero = null) =>
        ShopContent.Build(null, hero, data);

    /// <summary>A hero with no art, conveyor or bullets: enough to receive upgrades.</summary>
    public static HeroController BareHero()
    {
        var go = new GameObject("Hero");
        return go.AddComponent<HeroController>();
    }
}
