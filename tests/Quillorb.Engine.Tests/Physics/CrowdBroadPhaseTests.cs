using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Quillorb.Engine.Physics;
using Quillorb.Tests;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillorb.Engine.Tests.Physics;

/// <summary>
/// The broad phase never pairs the crowd with itself, pairs everything else, and keeps proxy ids when a fixture
/// changes side; its boxes are tight for still fixtures and thin for moving ones, but hold what they sweep.
/// </summary>
[Collection(CountedAloneCollection.Name)]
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

    private void TakeOutALevelsWorth()
    {
        var ids = Enumerable.Range(0, 200).Select(i => Add(i * 2f, inCrowd: i % 2 == 0)).ToList();
        Pairs();
        foreach (var id in ids)
            _broadPhase.RemoveProxy(id);
    }

    [Fact]
    public void Taking_out_a_levels_worth_of_proxies_at_once_allocates_nothing_and_their_ids_come_back_last_out_first()
    {
        // Once on another broad phase first, so what the process does only once (first calls) is not counted.
        new CrowdBroadPhaseTests().TakeOutALevelsWorth();
        var ids = Enumerable.Range(0, 200).Select(i => Add(i * 2f, inCrowd: i % 2 == 0)).ToList();
        Pairs();
        Assert.Equal(0, Allocated.By(() =>
        {
            foreach (var id in ids)
                _broadPhase.RemoveProxy(id);
        }));
        Assert.Equal(0, _broadPhase.ProxyCount);
        Assert.Equal(ids[^1], Add(0f, inCrowd: false));
        Assert.Equal(ids[^2], Add(0f, inCrowd: true));
    }

    private const int LevelsWorth = 256;

    private static readonly BroadphaseDelegate s_noPairsExpected = (_, _) => { };

    // A level's worth of proxies, half of them in the crowd, then every one crossing to the other tree as bodies
    // changing kind do, until all are out of the crowd and then all in it; a step's worth at a time.
    private void FillAndMoveAcross(Fixture[] fixtures, int[] ids)
    {
        for (var i = 0; i < fixtures.Length; i++)
        {
            var aabb = new AABB(new AVector2(i * 2f - 0.5f, -0.5f), new AVector2(i * 2f + 0.5f, 0.5f));
            ids[i] = _broadPhase.AddProxy(ref aabb);
            var proxy = new FixtureProxy { Fixture = fixtures[i], ProxyId = ids[i], AABB = aabb };
            _broadPhase.SetProxy(ids[i], ref proxy);
            if (i % 64 == 63)
                _broadPhase.UpdatePairs(s_noPairsExpected);
        }
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < fixtures.Length; i++)
            {
                if (pass == 0)
                    _crowd.Remove(fixtures[i]);
                else
                    _crowd.Add(fixtures[i]);
                _broadPhase.TouchProxy(ids[i]);
                if (i % 64 == 63)
                    _broadPhase.UpdatePairs(s_noPairsExpected);
            }
        }
    }

    private Fixture[] LevelsWorthOfFixtures()
    {
        var fixtures = Enumerable.Range(0, LevelsWorth).Select(_ => new Fixture(new CircleShape(0.5f, 1f))).ToArray();
        _crowd.EnsureCapacity(fixtures.Length);
        for (var i = 0; i < fixtures.Length; i += 2)
            _crowd.Add(fixtures[i]);
        return fixtures;
    }

    [Fact]
    public void A_broad_phase_keeping_room_for_a_level_holds_its_proxies_crossing_between_trees_without_growing()
    {
        // Once on another broad phase first, so what the process does only once (first calls) is not counted.
        var other = new CrowdBroadPhaseTests();
        other._broadPhase.KeepRoomFor(LevelsWorth);
        _broadPhase.KeepRoomFor(LevelsWorth);
        var ids = new int[LevelsWorth];
        other.FillAndMoveAcross(other.LevelsWorthOfFixtures(), ids);
        var fixtures = LevelsWorthOfFixtures();

        Assert.Equal(0, Allocated.By(() => FillAndMoveAcross(fixtures, ids)));
        Assert.Equal(LevelsWorth, _broadPhase.ProxyCount);
        var found = new List<int>();
        var box = new AABB(new AVector2(-1f, -1f), new AVector2(fixtures.Length * 2f, 1f));
        _broadPhase.Query(id => { found.Add(id); return true; }, ref box);
        Assert.Equal(fixtures.Length, found.Distinct().Count());
    }

    // Room kept ahead grows the empty trees by filling and emptying them: pairs, their order and what queries
    // meet, in order, stay as they were; halfway, with both trees in use, it must leave them as they are.
    [Fact]
    public void Room_kept_ahead_changes_no_pair_and_no_querys_order()
    {
        var roomy = new CrowdBroadPhaseTests();
        roomy._broadPhase.KeepRoomFor(300);
        Assert.Equal(new CrowdBroadPhaseTests().Script(keepRoomAtRound: -1), roomy.Script(keepRoomAtRound: 10));
    }

    private List<string> Script(int keepRoomAtRound)
    {
        var log = new List<string>();
        var random = new Random(7);
        var live = new List<int>();
        for (var round = 0; round < 20; round++)
        {
            if (round == keepRoomAtRound)
                _broadPhase.KeepRoomFor(600);
            for (var i = 0; i < 12; i++)
                live.Add(Add(random.NextSingle() * 30f, inCrowd: random.Next(3) == 0));
            foreach (var id in live.Where(_ => random.Next(3) == 0).ToList())
            {
                var x = random.NextSingle() * 30f;
                var box = new AABB(new AVector2(x - 0.5f, -0.5f), new AVector2(x + 0.5f, 0.5f));
                _broadPhase.MoveProxy(id, ref box, new AVector2(random.NextSingle() - 0.5f, 0f));
            }
            foreach (var id in live.Where(_ => random.Next(4) == 0).ToList())
            {
                _broadPhase.RemoveProxy(id);
                live.Remove(id);
            }
            var pairs = new List<(int, int)>();
            _broadPhase.UpdatePairs((a, b) => pairs.Add((a, b)));
            log.Add(string.Join(" ", pairs));
            var met = new List<int>();
            var area = new AABB(new AVector2(5f, -1f), new AVector2(20f, 1f));
            _broadPhase.Query(id => { met.Add(id); return true; }, ref area);
            log.Add(string.Join(" ", met));
        }
        return log;
    }

    [Fact]
    public void Still_fixtures_keep_their_own_box_and_moving_ones_a_thin_margin_around_what_they_sweep()
    {
        var world = new World(new CrowdBroadPhase(_ => false)) { Gravity = AVector2.Zero };
        var peg = world.CreateBody(new AVector2(0f, 0f), 0f, AetherBodyType.Static).CreateCircle(0.2f, 1f);
        var ball = world.CreateBody(new AVector2(2f, 0f), 0f, AetherBodyType.Dynamic).CreateCircle(0.15f, 1f);
        var m = CrowdBroadPhase.Margin;
        var s = CrowdBroadPhase.StillMargin;

        AssertBox(Fat(world, peg), -0.2f - s, -0.2f - s, 0.2f + s, 0.2f + s);
        AssertBox(Fat(world, ball), 1.85f - m, -0.15f - m, 2.15f + m, 0.15f + m);

        // Half a unit to the left in one step: the box holds the whole sweep, padded, and reaches twice as far ahead.
        ball.Body.LinearVelocity = new AVector2(-30f, 0f);
        world.Step(1f / 60f);
        AssertBox(Fat(world, ball), 1.35f - m - 1f, -0.15f - m, 2.15f + m, 0.15f + m);

        // A still fixture moved by hand is boxed tightly where it went.
        peg.Body.SetTransform(new AVector2(0f, 1f), 0f);
        AssertBox(Fat(world, peg), -0.2f - s, 0.8f - s, 0.2f + s, 1.2f + s);
    }

    private static AABB Fat(World world, Fixture fixture)
    {
        world.ContactManager.BroadPhase.GetFatAABB(fixture.Proxies[0].ProxyId, out var fat);
        return fat;
    }

    private static void AssertBox(AABB box, float left, float bottom, float right, float top)
    {
        Assert.Equal(left, box.LowerBound.X, 1e-4f);
        Assert.Equal(bottom, box.LowerBound.Y, 1e-4f);
        Assert.Equal(right, box.UpperBound.X, 1e-4f);
        Assert.Equal(top, box.UpperBound.Y, 1e-4f);
    }
}
