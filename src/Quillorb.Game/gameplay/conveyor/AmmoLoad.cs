using Quillorb.Engine.Rendering;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// What one delivered bullet carries, from the conveyor to the hero's shot: its upgrade flags, its sprite,
/// a blast radius (0 unless explosive) and a bounce count (0 unless electric).
/// </summary>
public readonly record struct AmmoLoad(bool IsPenetrate, bool IsExplosive, bool IsElectric, Sprite? Sprite, float ExplosiveRadius, int ElectricBounces)
{
    /// <summary>A bullet with no upgrade.</summary>
    public static AmmoLoad Plain => default;
}
