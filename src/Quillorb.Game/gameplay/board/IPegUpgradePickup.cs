using Quillorb.Engine.Objects;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// What a peg needs of the pickup that shows its upgrade: its object, to destroy it, and the hook that
/// tells the pickup which peg it sits on. The upgrade pickup implements it.
/// </summary>
public interface IPegUpgradePickup
{
    GameObject GameObject { get; }

    void AttachToPeg(PegController peg);
}
