using Quillorb.Engine.Assets;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Shop;

/// <summary>The game scene's skill shop logic, fed from the "SkillShopData" asset.</summary>
public static class ShopContent
{
    public const string AssetName = "SkillShopData";

    /// <summary>
    /// Builds the shop under <paramref name="parent"/> for <paramref name="hero"/> (the scene's hero when
    /// null) with <paramref name="data"/>, or the shop asset of <see cref="Configs.Store"/> when null.
    /// </summary>
    /// <exception cref="AssetException">The shop asset is missing or invalid.</exception>
    public static SkillShopManager Build(Transform? parent, HeroController? hero = null, SkillShopData? data = null)
    {
        data ??= Configs.Store.Load<SkillShopData>(AssetName)
            ?? throw new AssetException(Configs.Store.PathOf(AssetName), null, "the skill shop asset is missing");
        var go = parent is null ? new GameObject("SkillShop") : GameObject.CreateChild("SkillShop", parent);
        go.SetActive(false);
        var shop = go.AddComponent<SkillShopManager>();
        shop.Setup(data, hero ?? HeroController.Instance);
        go.SetActive(true);
        return shop;
    }
}
