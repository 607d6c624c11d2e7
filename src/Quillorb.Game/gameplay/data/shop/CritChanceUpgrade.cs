namespace Quillorb.Gameplay.Shop;

/// <summary>Adds its percent to the hero's critical hit chance.</summary>
public sealed partial class CritChanceUpgrade : HeroUpgrade
{
}
