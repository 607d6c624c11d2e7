using Quillorb.Engine.Objects;

namespace Quillorb.Gameplay.Pegfall;

// Where a dying zombie asks for its drop until the upgrade pickups are in.
internal static class PickupSeam
{
    internal static Func<GameObject?> RandomUpgradePrefab = static () => null;

    internal static Action<GameObject> RegisterPickup = static _ => { };
}
