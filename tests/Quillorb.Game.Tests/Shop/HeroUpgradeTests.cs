/*
 * Checks how a hero's stats and health respond to upgrades, and how an upgrade prints its percent.
 * Upgrades and the hero come from ShopFixture; they are applied inside host.Run on a bare scene,
 * and the resulting stats are read afterwards.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Gameplay.Pegfall;
using static Quillorb.Game.Tests.Shop.ShopFixture;

namespace Quillorb.Game.Tests.Shop;

public sealed class HeroUpgradeTests
{
    // Each kind raises exactly its own multiplier; upgrades add up.
    [Theory]
    [InlineData("AttackSpeed", 0.1f, 1, 1.1f, 0f, 1f, 1f)]
    [InlineData("AttackSpeed", 0.35f, 2, 1.7f, 0f, 1f, 1f)]
    [InlineData("CritChance", 0.05f, 1, 1f, 0.05f, 1f, 1f)]
    [InlineData("CritChance", 0.6f, 2, 1f, 1.2f, 1f, 1f)] // above 1: every hit critical
    [InlineData("Damage", 0.1f, 2, 1f, 0f, 1.2f, 1f)]
    [InlineData("Health", 0.25f, 1, 1f, 0f, 1f, 1.25f)]
    public void Each_kind_adds_its_percent_to_its_multiplier(string kind, float percent, int times,
        float attackSpeed, float crit, float damage, float health)
    {
        using var bare = new BareScene();
        var host = bare.Host;
        HeroController hero = null!;
        host.Run(() =>
        {
            hero = BareHero();
            var up = Up(kind, Gameplay.Shop.UpgradeTier.Tier1, 10, percent);
            // Repeats are summed, not compounded: two upgrades of 0.35 give 1 + 0.35 + 0.35 = 1.7,
            // where multiplying would give 1.8225.
            for (var i = 0; i < times; i++)
                hero.ApplyUpgrade(up);
        });
        Assert.Equal(attackSpeed, hero.Stats.AttackSpeedMultiplier, 4);
        // Critical chance starts from 0 while the other three stats start from 1, so the untouched
        // value differs.
        Assert.Equal(crit, hero.Stats.CritChance, 4);
        Assert.Equal(damage, hero.Stats.DamageMultiplier, 4);
        Assert.Equal(health, hero.Stats.HealthMultiplier, 4);
    }

    [Fact]
    public void A_health_upgrade_keeps_the_hero_at_the_same_share_of_a_bigger_maximum()
    {
        using var bare = new BareScene();
        var host = bare.Host;
        HeroController hero = null!;
        host.Run(() =>
        {
            hero = BareHero();
            // The hero drops to 50 of 100. Ten percent more maximum gives 110, and the same half
            // share gives 55, not the 60 that adding the gained points would give.
            hero.TakeDamage(50f);
            hero.ApplyUpgrade(Up("Health", Gameplay.Shop.UpgradeTier.Tier1, 10, 0.1f));
        });
        Assert.Equal(110f, hero.MaxHealth, 3);
        Assert.Equal(55f, hero.CurrentHealth, 3);
    }

    /// <summary>
    /// Up to two decimals survive and trailing zeros do not: 0.0333 prints as 3.33 and 0.125 as
    /// 12.5.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "+5%")]
    [InlineData(0.1f, "+10%")]
    [InlineData(0.25f, "+25%")]
    [InlineData(0.15f, "+15%")]
    [InlineData(0.3f, "+30%")]
    [InlineData(0.35f, "+35%")]
    [InlineData(0.07f, "+7%")]
    [InlineData(0.125f, "+12.5%")]
    [InlineData(0.0333f, "+3.33%")]
    [InlineData(1.5f, "+150%")]
    [InlineData(0f, "+0%")]
    public void The_power_label_shows_the_percent(float percent, string text) =>
        Assert.Equal(text, Up("Damage", Gameplay.Shop.UpgradeTier.Tier1, 1, percent).PowerLevel);
}
