using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Gameplay.Shop;

public abstract partial class HeroUpgrade
{
    /// <summary>Adds <see cref="Percent"/> to the hero's multiplier of this kind.</summary>
    public abstract void Apply(HeroController hero);
}
