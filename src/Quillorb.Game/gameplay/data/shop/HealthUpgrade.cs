namespace Quillorb.Gameplay.Shop;

/// <summary>Adds its percent to the hero's health multiplier.</summary>
public sealed partial class HealthUpgrade : HeroUpgrade
{
}
