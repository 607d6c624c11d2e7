using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Quillorb.Engine.Physics;

// Point queries.
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<Collider> s_byCreation = static (a, b) => a._creationId.CompareTo(b._creationId);
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly List<Collider> _pointHits = new(16);
    private AVector2 _queryPoint;
    private uint _queryMask;

    /// <summary>
    /// The first collider (in creation order) of an enabled, simulated body on a layer in
    /// <paramref name="layerMask"/> (bit n = layer n) that contains <paramref name="point"/>; triggers
    /// count. Transforms moved since the last step are taken into account. Null when there is none.
    /// </summary>
    public Collider? OverlapPoint(NVector2 point, int layerMask = ~0)
    {
        CollectPointHits(point, layerMask);
        Collider? best = null;
        foreach (var c in _pointHits)
        {
            if (best is null || c._creationId < best._creationId)
                best = c;
        }
        _pointHits.Clear();
        return best;
    }

    /// <summary>Every collider that contains <paramref name="point"/> (see <see cref="OverlapPoint"/>), in creation order.</summary>
    public List<Collider> OverlapPointAll(NVector2 point, int layerMask = ~0)
    {
        var list = new List<Collider>();
        OverlapPointAll(point, list, layerMask);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders that contain the point, in creation order; returns how many.</summary>
    public int OverlapPointAll(NVector2 point, List<Collider> results, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectPointHits(point, layerMask);
        results.AddRange(_pointHits);
        _pointHits.Clear();
        results.Sort(s_byCreation);
        return results.Count;
    }

    private void CollectPointHits(NVector2 point, int layerMask)
    {
        SyncTransforms();
        _pointHits.Clear();
        _queryPoint = point.ToAether();
        _queryMask = unchecked((uint)layerMask);
        const float e = 1e-4f;
        var box = new AABB(new AVector2(point.X - e, point.Y - e), new AVector2(point.X + e, point.Y + e));
        _world.QueryAABB(_pointQuery, ref box);
    }

    private bool PointQuery(Fixture fixture)
    {
        if (fixture.Tag is Collider c && (_queryMask & (1u << c._layer)) != 0 && fixture.TestPoint(ref _queryPoint))
            _pointHits.Add(c);
        return true;
    }
}
