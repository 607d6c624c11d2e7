/*
 * Adds to a chance that starts at 0, uncapped here and read at each shot.
 */
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Gameplay.Shop;

public sealed partial class CritChanceUpgrade
{
    public override void Apply(HeroController hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        hero.Stats.CritChance += Percent;
    }
}
