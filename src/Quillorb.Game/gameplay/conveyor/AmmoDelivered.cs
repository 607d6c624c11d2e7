using Quillorb.Engine.Rendering;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// Raised by <see cref="ConveyorController"/> when a board bullet lands on the hero's ammo point.
/// The radius is 0 unless the bullet is explosive, the bounce count 0 unless it is electric.
/// </summary>
public delegate void AmmoDelivered(bool isPenetrate, bool isExplosive, bool isElectric, Sprite? sprite, float explosiveRadius, int electricBounces);
