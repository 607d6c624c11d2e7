using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Quillorb.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillorb.Engine.Tests.Physics;

/// <summary>The broad phase never pairs the crowd with itself, pairs everything else, and keeps proxy ids when a fixture changes side.</summary>
public class CrowdBroadPhaseTests
{
    private readonly HashSet<Fixture> _crowd = new();
    private readonly CrowdBroadPhase _broadPhase;

    public CrowdBroadPhaseTests() => _broadPhase = new CrowdBroadPhase(_crowd.Contains);

    private int Add(float x, bool inCrowd)
    {
        var fixture = new Fixture(new CircleShape(0.5f, 1f));
        if (inCrowd)
            _crowd.Add(fixture);
        var aabb = new AABB(new AVector2(x - 0.5f, -0.5f), new AVector2(x + 0.5f, 0.5f));
        var id = _broadPhase.AddProxy(ref aabb);
        var proxy = new FixtureProxy { Fixture = fixture, ProxyId = id, AABB = aabb };
        _broadPhase.SetProxy(id, ref proxy);
        return id;
    }

    private static (int, int) P(int x, int y) => (Math.Min(x, y), Math.Max(x, y));

    private List<(int, int)> Pairs()
    {
        var pairs = new List<(int, int)>();
        _broadPhase.UpdatePairs((a, b) => pairs.Add((Math.Min(a, b), Math.Max(a, b))));
        pairs.Sort();
        return pairs;
    }

    [Fact]
    public void Crowd_members_pair_with_the_rest_but_not_with_each_other_until_one_leaves_the_crowd()
    {
        var a = Add(0f, inCrowd: true);
        var b = Add(0.2f, inCrowd: true);
        var other = Add(0.4f, inCrowd: false);

        Assert.Equal(new[] { P(a, other), P(b, other) }.Order(), Pairs());
        Assert.Empty(Pairs());

        // b leaves the crowd (its body stopped being dynamic, say): same id, and now it pairs with a too.
        _crowd.Remove(_broadPhase.GetProxy(b).Fixture);
        _broadPhase.TouchProxy(b);
        Assert.Equal(new[] { P(a, b), P(b, other) }.Order(), Pairs());
        Assert.True(_broadPhase.TestOverlap(a, b));
        Assert.Equal(3, _broadPhase.ProxyCount);

        var found = new List<int>();
        var box = new AABB(new AVector2(-1f, -1f), new AVector2(1f, 1f));
        _broadPhase.Query(id => { found.Add(id); return true; }, ref box);
        Assert.Equal([a, b, other], found.Order());

        _broadPhase.RemoveProxy(a);
        Assert.Equal(2, _broadPhase.ProxyCount);
        var c = Add(0.1f, inCrowd: true);
        Assert.Equal(new[] { P(b, c), P(c, other) }.Order(), Pairs());
    }
}
