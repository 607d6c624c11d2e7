using Quillorb.Game.Tests.Battle;
using Quillorb.Gameplay.Shop;

namespace Quillorb.Game.Tests.Shop;

public sealed class ShopCardPercentTests
{
    // The card in the real shop screen prints the designer's value as written, not the float's product.
    [Theory]
    [InlineData(0.15f, "+15%")]
    [InlineData(0.3f, "+30%")]
    [InlineData(0.05f, "+5%")]
    public void The_shop_card_shows_the_percent_as_the_designer_wrote_it(float percent, string text)
    {
        using var battle = BattleGame.Start();
        var upgrade = ShopFixture.Up("Damage", UpgradeTier.Tier1, 10, percent);
        var shown = "";
        battle.Run(() =>
        {
            var shop = Services.UI.Get<SkillShopUI>();
            shop.Configure([upgrade, upgrade, upgrade], new TaskCompletionSource<HeroUpgrade?>());
            shown = shop.Card1!.PowerLabel!.Text;
        });
        Assert.Equal(text, shown);
    }
}
