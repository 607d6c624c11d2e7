using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Bench.Physics;

/// <summary>Counts peg hits on a ball, as the game's bullets do.</summary>
internal sealed class PegHitCounter : Component
{
    public int Hits;

    protected internal override void OnCollisionEnter(Collision collision) => Hits++;
}
