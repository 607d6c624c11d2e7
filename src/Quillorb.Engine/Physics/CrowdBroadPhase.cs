using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillorb.Engine.Physics;

/// <summary>
/// The solver's broad phase in two trees: the crowd (fixtures a callback says the light pass settles with
/// each other) and the rest. Moving fixtures are paired with what overlaps them as usual, except that the
/// crowd is never paired with itself: those pairs would only be filtered out again, and in a crowd they
/// are the square of its size. Proxy ids stay the same when a fixture moves between the trees.
/// </summary>
internal sealed class CrowdBroadPhase : IBroadPhase
{
    private const int Others = 0;
    private const int Crowd = 1;
    private const int Free = -1;
    private const int MovesPerProxy = 4;
    private const int PairsPerProxy = 4;

    // Aether's tree pads each box it is given by Settings.AABBExtension (0.1); it is given boxes shrunk so
    // the padding comes to Margin for moving fixtures and next to nothing (the shrink's rounding) for still ones. A box only has to hold what
    // its fixture sweeps in a step (the solver finds new contacts after moving bodies, before the continuous
    // pass), and every pair of overlapping boxes is a contact narrow-phased and swept each step: with the
    // full padding most of a crowd's contacts with pegs never touch.
    internal const float Margin = 0.03f;
    internal const float StillMargin = 0.001f;

    private static float MarginOf(Fixture? fixture) => fixture?.Body?.BodyType == AetherBodyType.Static ? StillMargin : Margin;

    private readonly DynamicTree<FixtureProxy>[] _trees = [new(), new()];
    private readonly Func<Fixture, bool> _inCrowd;
    private readonly BroadPhaseQueryCallback[] _pairQueries;
    private readonly BroadPhaseQueryCallback[] _userQueries;
    private readonly BroadPhaseRayCastCallback[] _userRayCasts;

    // Per proxy id: its tree and its id there; per tree: the proxy id of each of its ids.
    private int[] _treeOf = new int[64];
    private int[] _innerOf = new int[64];
    private readonly int[][] _outerOf = [new int[64], new int[64]];
    // Room for the ids of a level's worth of objects switched off at once, so switching them off never grows it.
    private readonly Stack<int> _freeIds = new(256);
    private int _nextId;
    private int _proxyCount;
    // Leaves in each tree, and the most each tree is known to hold without growing.
    private readonly int[] _leaves = new int[2];
    private readonly int[] _leafRoom = [8, 8];

    private int[] _moved = new int[64];
    private int _movedCount;
    private long[] _pairs = new long[64];
    private int _pairCount;
    private int _queryId;

    private BroadPhaseQueryCallback? _userQuery;
    private BroadPhaseRayCastCallback? _userRayCast;
    private bool _queryStopped;

    public CrowdBroadPhase(Func<Fixture, bool> inCrowd)
    {
        _inCrowd = inCrowd;
        _pairQueries = [inner => AddPairWith(Others, inner), inner => AddPairWith(Crowd, inner)];
        _userQueries = [inner => UserQuery(Others, inner), inner => UserQuery(Crowd, inner)];
        _userRayCasts =
        [
            (ref RayCastInput input, int inner) => UserRayCast(Others, ref input, inner),
            (ref RayCastInput input, int inner) => UserRayCast(Crowd, ref input, inner),
        ];
    }

    public int ProxyCount => _proxyCount;

    /// <summary>Managed bytes our own arrays took when they grew (the trees' growth is Aether's), for benchmarks.</summary>
    internal long OwnBytesAllocated { get; private set; }

    /// <summary>
    /// Makes room for <paramref name="proxies"/> proxies at once in our arrays and in each tree that is empty
    /// now, so a new crowd peak in play finds it there. An empty tree is grown by filling it and emptying it
    /// again: it comes back empty, and its node ids, the only thing that differs, never leave this class (pairs
    /// are handed on in order of proxy id and queries walk the tree by its shape). A tree in use is left alone:
    /// filling it would reshape it.
    /// </summary>
    internal void KeepRoomFor(int proxies)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        ArrayRoom.AtLeast(ref _treeOf, proxies);
        ArrayRoom.AtLeast(ref _innerOf, proxies);
        // A step moves a proxy again for each impact its body meets, and a moved one pairs with all it overlaps.
        ArrayRoom.AtLeast(ref _moved, MovesPerProxy * proxies);
        ArrayRoom.AtLeast(ref _pairs, PairsPerProxy * proxies);
        _freeIds.EnsureCapacity(proxies);
        for (var tree = 0; tree < _trees.Length; tree++)
        {
            // A tree of n leaves uses 2n - 1 nodes, the ids its arrays here cover.
            ArrayRoom.AtLeast(ref _outerOf[tree], 2 * proxies);
            if (_leaves[tree] == 0 && _leafRoom[tree] < proxies)
                GrowEmptyTree(tree, proxies);
        }
        OwnBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void GrowEmptyTree(int tree, int leaves)
    {
        var t = _trees[tree];
        var inners = new int[leaves];
        for (var i = 0; i < leaves; i++)
        {
            var box = new AABB(new AVector2(i, 0f), new AVector2(i + 1f, 1f));
            inners[i] = t.AddProxy(ref box);
        }
        for (var i = leaves - 1; i >= 0; i--)
            t.RemoveProxy(inners[i]);
        _leafRoom[tree] = leaves;
    }

    // One of our arrays grown in play: its bytes are ours.
    private void Grow<T>(ref T[] array, int length)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Array.Resize(ref array, length);
        OwnBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public int AddProxy(ref AABB aabb)
    {
        var id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        if (id >= _treeOf.Length)
        {
            Grow(ref _treeOf, _treeOf.Length * 2);
            Grow(ref _innerOf, _innerOf.Length * 2);
        }
        Place(id, Others, ref aabb, Margin);
        _proxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (var i = 0; i < _movedCount; i++)
        {
            if (_moved[i] == proxyId)
                _moved[i] = Free;
        }
        TakeOutOf(_treeOf[proxyId], proxyId);
        _treeOf[proxyId] = Free;
        _freeIds.Push(proxyId);
        _proxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        var tree = _treeOf[proxyId];
        _trees[tree].GetFatAABB(_innerOf[proxyId], out var fat);
        if (fat.Contains(ref aabb))
            return;

        // As the tree would: stretched ahead by where the last step's motion would take it.
        var box = aabb;
        var ahead = Settings.AABBMultiplier * displacement;
        if (ahead.X < 0f)
            box.LowerBound.X += ahead.X;
        else
            box.UpperBound.X += ahead.X;
        if (ahead.Y < 0f)
            box.LowerBound.Y += ahead.Y;
        else
            box.UpperBound.Y += ahead.Y;

        Replace(proxyId, ref box, MarginOf(_trees[tree].GetUserData(_innerOf[proxyId]).Fixture));
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId)
    {
        Sort(proxyId);
        BufferMove(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _trees[_treeOf[proxyId]].SetUserData(_innerOf[proxyId], proxy);
        Sort(proxyId);
        var margin = MarginOf(proxy.Fixture);
        if (margin != Margin)
            Replace(proxyId, ref proxy.AABB, margin);
    }

    public FixtureProxy GetProxy(int proxyId) => _trees[_treeOf[proxyId]].GetUserData(_innerOf[proxyId]);

    public void GetFatAABB(int proxyId, out AABB aabb) => _trees[_treeOf[proxyId]].GetFatAABB(_innerOf[proxyId], out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (var i = 0; i < _movedCount; i++)
        {
            var id = _moved[i];
            if (id == Free)
                continue;
            _queryId = id;
            GetFatAABB(id, out var fat);
            _trees[Others].Query(_pairQueries[Others], ref fat);
            if (_treeOf[id] != Crowd)
                _trees[Crowd].Query(_pairQueries[Crowd], ref fat);
        }
        _movedCount = 0;

        Array.Sort(_pairs, 0, _pairCount);
        for (var i = 0; i < _pairCount; i++)
        {
            var pair = _pairs[i];
            if (i > 0 && _pairs[i - 1] == pair)
                continue;
            callback((int)(pair >> 32), (int)(pair & 0xFFFFFFFF));
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        _userQuery = callback;
        _queryStopped = false;
        _trees[Others].Query(_userQueries[Others], ref aabb);
        if (!_queryStopped)
            _trees[Crowd].Query(_userQueries[Crowd], ref aabb);
        _userQuery = null;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        _userRayCast = callback;
        _queryStopped = false;
        var second = input;
        _trees[Others].RayCast(_userRayCasts[Others], ref input);
        // What the first tree's hits clipped the ray to holds for the second.
        second.MaxFraction = _rayFraction < 0f ? input.MaxFraction : Math.Min(input.MaxFraction, _rayFraction);
        _rayFraction = -1f;
        if (!_queryStopped)
            _trees[Crowd].RayCast(_userRayCasts[Crowd], ref second);
        _rayFraction = -1f;
        _userRayCast = null;
    }

    private float _rayFraction = -1f;

    public void ShiftOrigin(AVector2 newOrigin)
    {
        _trees[Others].ShiftOrigin(newOrigin);
        _trees[Crowd].ShiftOrigin(newOrigin);
    }

    /// <summary>Puts the proxy in the tree its fixture belongs to now, moving it over if that changed.</summary>
    private void Sort(int proxyId)
    {
        var tree = _treeOf[proxyId];
        var fixture = _trees[tree].GetUserData(_innerOf[proxyId]).Fixture;
        var wanted = fixture is not null && _inCrowd(fixture) ? Crowd : Others;
        if (wanted == tree)
            return;
        var proxy = _trees[tree].GetUserData(_innerOf[proxyId]);
        _trees[tree].GetFatAABB(_innerOf[proxyId], out var fat);
        TakeOutOf(tree, proxyId);
        Place(proxyId, wanted, ref fat, margin: 0f);
        _trees[wanted].SetUserData(_innerOf[proxyId], proxy);
        BufferMove(proxyId);
    }

    /// <summary>Puts the proxy back in its tree with a new box.</summary>
    private void Replace(int proxyId, ref AABB aabb, float margin)
    {
        var tree = _treeOf[proxyId];
        var proxy = _trees[tree].GetUserData(_innerOf[proxyId]);
        TakeOutOf(tree, proxyId);
        Place(proxyId, tree, ref aabb, margin);
        _trees[tree].SetUserData(_innerOf[proxyId], proxy);
    }

    /// <summary>Adds the box to a tree, padded by <paramref name="margin"/>.</summary>
    private void Place(int proxyId, int tree, ref AABB aabb, float margin)
    {
        var shrink = Settings.AABBExtension - margin;
        var box = new AABB(aabb.LowerBound + new AVector2(shrink), aabb.UpperBound - new AVector2(shrink));
        var inner = _trees[tree].AddProxy(ref box);
        if (++_leaves[tree] > _leafRoom[tree])
            _leafRoom[tree] = _leaves[tree];
        ref var outer = ref _outerOf[tree];
        if (inner >= outer.Length)
            Grow(ref outer, Math.Max(outer.Length * 2, inner + 1));
        outer[inner] = proxyId;
        _treeOf[proxyId] = tree;
        _innerOf[proxyId] = inner;
    }

    private void TakeOutOf(int tree, int proxyId)
    {
        _trees[tree].RemoveProxy(_innerOf[proxyId]);
        _leaves[tree]--;
    }

    private void BufferMove(int proxyId)
    {
        if (_movedCount == _moved.Length)
            Grow(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = proxyId;
    }

    private bool AddPairWith(int tree, int inner)
    {
        var other = _outerOf[tree][inner];
        if (other == _queryId)
            return true;
        if (_pairCount == _pairs.Length)
            Grow(ref _pairs, _pairs.Length * 2);
        var (a, b) = other < _queryId ? (other, _queryId) : (_queryId, other);
        _pairs[_pairCount++] = ((long)a << 32) | (uint)b;
        return true;
    }

    private bool UserQuery(int tree, int inner)
    {
        var more = _userQuery!(_outerOf[tree][inner]);
        if (!more)
            _queryStopped = true;
        return more;
    }

    private float UserRayCast(int tree, ref RayCastInput input, int inner)
    {
        var fraction = _userRayCast!(ref input, _outerOf[tree][inner]);
        if (fraction == 0f)
            _queryStopped = true;
        else if (fraction > 0f && fraction < input.MaxFraction)
            _rayFraction = _rayFraction < 0f ? fraction : Math.Min(_rayFraction, fraction);
        return fraction;
    }
}
