/*
 * Adds one for each trigger entry, so a recycled ball counts again when it returns.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Bench.Physics;

/// <summary>Counts balls entering a zone.</summary>
internal sealed class ZoneCounter : Component
{
    public int Entered;

    protected internal override void OnTriggerEnter(Collider other) => Entered++;
}
