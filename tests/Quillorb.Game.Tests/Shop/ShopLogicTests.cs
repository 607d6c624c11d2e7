/*
 * Checks the shop's choice of cards without its screen: which odds row applies to a wave, which
 * tier a roll lands in, how upgrades are split into pools and how three cards are drawn. Shops are
 * built by ShopFixture inside a bare scene. The drawing tests first seed the shared Rng, then
 * compare the cards with a twin generator or with the expected shares.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Mathematics;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Shop;
using static Quillorb.Game.Tests.Shop.ShopFixture;

namespace Quillorb.Game.Tests.Shop;

public sealed class ShopLogicTests
{
    /// <summary>
    /// Each bound belongs to the tier above it: with 70 and 25, rolls below 70 are tier 1, from 70
    /// to below 95 tier 2, and from 95 up tier 3. With both at 0, even a roll of 0 is tier 3.
    /// </summary>
    [Theory]
    [InlineData(70f, 25f, 0f, UpgradeTier.Tier1)]
    [InlineData(70f, 25f, 69.9f, UpgradeTier.Tier1)]
    [InlineData(70f, 25f, 70f, UpgradeTier.Tier2)]
    [InlineData(70f, 25f, 94.99f, UpgradeTier.Tier2)]
    [InlineData(70f, 25f, 95f, UpgradeTier.Tier3)]
    [InlineData(70f, 25f, 100f, UpgradeTier.Tier3)]
    [InlineData(60f, 50f, 100f, UpgradeTier.Tier2)] // above 100 together: the rolled cards are never tier 3
    [InlineData(0f, 0f, 0f, UpgradeTier.Tier3)]
    public void A_roll_lands_in_the_tier_of_the_row(float tier1, float tier2, float roll, UpgradeTier expected)
    {
        var row = new SkillShopManager.Row(1, tier1, tier2, 99f); // Tier3 is never read
        Assert.Equal(expected, SkillShopManager.TierOf(row, roll));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)] // the first shop asks for wave 2
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 6)]
    [InlineData(40, 6)]
    public void The_last_row_whose_wave_fits_applies(int wave, int rowWave)
    {
        using var bare = new BareScene();
        var host = bare.Host;
        SkillShopManager shop = null!;
        // Rows start at waves 1, 3 and 6, and each holds until the next begins, so wave 2 still
        // uses row 1 and wave 40 uses row 6.
        host.Run(() => shop = NewShop(ShopData(new(1, 70f, 25f, 5f), new(3, 55f, 35f, 10f), new(6, 40f, 40f, 20f))));
        Assert.Equal(rowWave, shop.RowFor(wave).Wave);
    }

    [Fact]
    public void A_table_with_no_row_for_the_wave_fails_loudly()
    {
        using var bare = new BareScene();
        var host = bare.Host;
        SkillShopManager shop = null!;
        // The only row starts at wave 3, so nothing fits wave 2.
        host.Run(() => shop = NewShop(ShopData(new SkillShopManager.Row(3, 50f, 50f, 0f))));
        Assert.Throws<InvalidOperationException>(() => shop.RowFor(2));
    }

    [Fact]
    public void Upgrades_fall_into_their_tier_pools_in_asset_order_and_odd_tiers_are_skipped()
    {
        using var bare = new BareScene();
        var host = bare.Host;
        var data = ShopData();
        // A tier value outside the three pools. The exact pool contents below show that it lands
        // in none of them.
        data.Upgrades.Add(Up("Damage", (UpgradeTier)7, 1));
        SkillShopManager shop = null!;
        host.Run(() => shop = NewShop(data));
        Assert.Equal([data.Upgrades[0], data.Upgrades[1]], shop.Tier1Pool);
        Assert.Equal([data.Upgrades[2], data.Upgrades[3]], shop.Tier2Pool);
        Assert.Equal([data.Upgrades[4], data.Upgrades[5]], shop.Tier3Pool);
    }

    /// <summary>
    /// Columns are seed, wave and the tier 1 and tier 2 odds of the row expected to apply to that
    /// wave.
    /// </summary>
    public static TheoryData<int, int, float, float> Seeds => new()
    {
        { 1, 2, 70f, 25f },
        { 7, 2, 70f, 25f },
        { 99, 4, 55f, 35f },
        { 2024, 9, 40f, 40f },
        { 5, 3, 10f, 10f },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Three_cards_follow_a_seeded_generator_third_first_then_two_rolls(int seed, int wave, float tier1, float tier2)
    {
        using var bare = new BareScene();
        var host = bare.Host;
        SkillShopManager shop = null!;
        HeroUpgrade[] cards = null!;
        host.Run(() =>
        {
            shop = NewShop(ShopData(new(1, 70f, 25f, 5f), new(3, 55f, 35f, 10f), new(6, 40f, 40f, 20f), new(9, tier1, tier2, 0f)));
            // Wave 3 would find the 55/35 row, but its case expects 10/10, so the table is
            // replaced by that single row.
            if (wave == 3)
                shop._prob = [new(1, tier1, tier2, 0f)];
            // The shop draws from the shared generator, so it is seeded immediately before the
            // pick to keep other draws out of the sequence.
            Rng.Use(new RandomSource(seed));
            cards = shop.PickThree(wave);
        });

        // The same draws, in the shop's order: tier-3 index, then a roll and an index per card.
        var twin = new RandomSource(seed);
        var row = shop.RowFor(wave);
        // Confirms that the intended row was found, since the twin would follow a wrong row just
        // as faithfully.
        Assert.Equal(tier1, row.Tier1);
        // The tier 3 card is last in the result but drawn first. Both generators advance with each
        // draw, so changing this order would shift the two cards after it.
        var third = shop.Tier3Pool[twin.Range(0, shop.Tier3Pool.Count)];
        // Uses two draws per card: one scaled to 0–100 for the tier, then one for the index within
        // that tier's pool.
        HeroUpgrade Roll()
        {
            var pool = SkillShopManager.TierOf(row, twin.Value * 100f) switch
            {
                UpgradeTier.Tier1 => shop.Tier1Pool,
                UpgradeTier.Tier2 => shop.Tier2Pool,
                _ => shop.Tier3Pool,
            };
            return pool[twin.Range(0, pool.Count)];
        }
        var first = Roll();
        var second = Roll();
        Assert.Equal([first, second, third], cards);
    }

    [Theory]
    [InlineData(70f, 25f)]
    [InlineData(60f, 50f)]
    [InlineData(0f, 0f)]
    public void Over_many_shops_the_third_card_is_always_tier_3_and_the_rolled_ones_follow_the_row(float tier1, float tier2)
    {
        using var bare = new BareScene();
        var host = bare.Host;
        // Indexed by the tier's numeric value, so tier 1 is at 0 and tier 3 at 2.
        var counts = new int[3];
        host.Run(() =>
        {
            var shop = NewShop(ShopData(new SkillShopManager.Row(1, tier1, tier2, 5f)));
            Rng.Use(new RandomSource(31));
            for (var i = 0; i < 2000; i++)
            {
                var cards = shop.PickThree(2);
                Assert.Equal(3, cards.Length);
                Assert.Equal(UpgradeTier.Tier3, cards[2].Tier);
                counts[(int)cards[0].Tier]++;
                counts[(int)cards[1].Tier]++;
            }
        });
        // 2000 shops with two rolled cards each; the guaranteed third card is left out of the
        // shares.
        var total = 4000f;
        // Tier 3 gets what the others leave: 70 and 25 leave 5, 60 and 50 leave nothing, 0 and 0
        // leave 100. Three points of tolerance is about four standard errors for 4000 draws at 70
        // percent.
        var expected3 = MathF.Max(0f, 100f - tier1 - tier2);
        Assert.InRange(counts[0] / total * 100f, MathF.Min(tier1, 100f) - 3f, MathF.Min(tier1, 100f) + 3f);
        Assert.InRange(counts[2] / total * 100f, expected3 - 3f, expected3 + 3f);
        // The tolerance would let a few tier 3 cards through, so a full row is held to exactly
        // zero.
        if (tier1 + tier2 >= 100f)
            Assert.Equal(0, counts[2]);
    }

    [Fact]
    public void Random_item_draws_every_index_and_refuses_an_empty_list()
    {
        Rng.Use(new RandomSource(3));
        var list = new[] { "a", "b", "c" };
        // Two hundred draws from three items make a missed index practically impossible, and
        // sorting removes the draw order before comparing.
        var seen = Enumerable.Range(0, 200).Select(_ => list.RandomItem()).Distinct().Order().ToArray();
        Assert.Equal(list, seen);
        Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().RandomItem());
    }
}
