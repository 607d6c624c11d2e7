/*
 * Raises the multiplier first, as the recalculation reads it: adding 0.5 turns 50 of 100 health
 * into 75 of 150.
 */
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Gameplay.Shop;

public sealed partial class HealthUpgrade
{
    public override void Apply(HeroController hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        hero.Stats.HealthMultiplier += Percent;
        hero.RecalculateHealth();
    }
}
