namespace Quillorb.Engine.Objects;

/// <summary>
/// A component's claim on room kept for it in a system's list while it is made ahead and has not joined:
/// taken once, given back once, when it joins or goes without joining.
/// </summary>
internal struct MadeAheadRoomClaim
{
    private bool _kept;

    public void Keep(IMadeAheadRoom system)
    {
        if (_kept)
            return;
        _kept = true;
        system.KeepRoomForMadeAhead();
    }

    /// <summary>Gives the room back; <paramref name="system"/> is null once its engine is gone.</summary>
    public void Release(IMadeAheadRoom? system)
    {
        if (!_kept)
            return;
        _kept = false;
        system?.ForgetMadeAhead();
    }
}
