namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// Raised by <see cref="ConveyorController"/> when a board bullet lands on the hero's ammo point, with
/// what the bullet carries.
/// </summary>
public delegate void AmmoDelivered(AmmoLoad load);
