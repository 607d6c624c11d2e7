/// <summary>Physics layer of the upgrade pickups: hit only by pointer queries, never by bodies.</summary>
public static class PickupLayers
{
    public const int Pickup = 10;

    /// <summary>The mask the hand passes to its pickup test (<c>HandContent.Build(..., pickupLayerMask)</c>).</summary>
    public const int PickupMask = 1 << Pickup;
}
