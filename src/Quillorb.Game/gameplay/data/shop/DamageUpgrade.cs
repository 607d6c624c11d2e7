namespace Quillorb.Gameplay.Shop;

/// <summary>Adds its percent to the hero's damage multiplier.</summary>
public sealed partial class DamageUpgrade : HeroUpgrade
{
}
