namespace Quillorb.Game.Tests.Battle;

/// <summary>The skill shop as the tests answer it.</summary>
internal static class BattleShop
{
    /// <summary>Skips the offer when the shop screen is open.</summary>
    public static void SkipIfOpen()
    {
        var shop = Services.UI.Get<SkillShopUI>();
        if (shop.ActiveSelf())
            shop.OnSkipClicked();
    }
}
