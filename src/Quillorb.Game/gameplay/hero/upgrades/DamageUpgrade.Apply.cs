/*
 * Stacks by addition and is read on firing, so shots already queued gain it too.
 */
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Gameplay.Shop;

public sealed partial class DamageUpgrade
{
    public override void Apply(HeroController hero)
    {
        ArgumentNullException.ThrowIfNull(hero);
        hero.Stats.DamageMultiplier += Percent;
    }
}
