namespace Quillorb.Engine.Physics;

/// <summary>
/// Overlap state of one trigger pair. Two sources may report it — Aether's sensor contacts and our own
/// overlap test for pairs Aether never pairs (no dynamic body) — and the pair is inside while either
/// says so, so a body changing type mid-overlap does not fire a false exit and enter.
/// </summary>
internal struct TriggerPair
{
    public const byte FromAether = 1;
    public const byte FromOwnTest = 2;

    /// <summary>The collider with the lower id.</summary>
    public Collider A;
    public Collider B;
    public byte Sources;
    public bool Inside;
    public bool Queued;
    public int OwnTestStamp;
}
