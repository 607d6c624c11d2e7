/*
 * Raises the divisor of the fire delay: two upgrades of 0.5 turn 0.25 s into 0.125 s.
 */
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Gameplay.Shop;

public sealed partial class AttackSpeedUpgrade
{
    public override void Apply(HeroController hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        hero.Stats.AttackSpeedMultiplier += Percent;
    }
}
