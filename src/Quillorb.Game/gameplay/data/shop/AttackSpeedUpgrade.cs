namespace Quillorb.Gameplay.Shop;

/// <summary>Adds its percent to the hero's attack speed multiplier.</summary>
public sealed partial class AttackSpeedUpgrade : HeroUpgrade
{
}
