using Quillorb.Engine.Objects;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// What a peg needs of the pickup that shows its upgrade: its object, the hook that tells the pickup which
/// peg it sits on, and its end when the peg clears. The upgrade pickup implements it.
/// </summary>
public interface IPegUpgradePickup
{
    GameObject GameObject { get; }

    void AttachToPeg(PegController peg);

    /// <summary>Ends the pickup at the end of the frame, as a destroy would (a pooled copy switches off).</summary>
    void End();
}
