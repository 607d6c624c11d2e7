using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillorb.Engine.Physics;

// Light collisions: dynamic circles on layers marked light meet through a pass of our own before each step
// instead of the solver's contacts. In a crowd of small bodies the solver's pairs, islands and its
// continuous pass (which looks every contact over again for each impact it handles) cost the square of the
// crowd; this pass finds overlaps on a grid and settles them with velocity impulses, so it costs little
// more than the overlaps themselves. Velocities only: the solver still moves and sweeps every body. The
// broad phase keeps such circles apart from each other too (CrowdBroadPhase), so the solver never even
// looks at their pairs.
public sealed partial class PhysicsWorld
{
    // As the solver: its velocity iterations, no bounce below 1 m/s and a little overlap left alone. The
    // rest of an overlap is closed by a parting speed (most of it in one step, at most 2 m/s): without warm
    // starting, a heap would sink into itself otherwise.
    private const int LightIterations = 8;
    private const float LightBounceThreshold = 1f;
    private const float LightSlop = 0.005f;
    private const float LightPartingBias = 0.8f;
    private const float LightMaxPartingSpeed = 2f;

    private readonly uint[] _lightMatrix = new uint[32];
    private readonly List<Collider> _lightColliders = new();
    private bool _lightListDirty = true;
    private bool _anyLight;
    private uint _crowdLayers;
    private LightCircle[] _lightCircles = new LightCircle[16];
    private int[] _lightHeads = new int[16];
    private int[] _lightNext = new int[16];
    private int[] _lightCellX = new int[16];
    private int[] _lightCellY = new int[16];
    private LightPair[] _lightPairs = new LightPair[16];
    private int _lightPairCount;

    /// <summary>Pairs of circles the light pass found overlapping in the last step, for diagnostics.</summary>
    internal int LightPairCount => _lightPairCount;

    /// <summary>
    /// Makes dynamic circle colliders on layers <paramref name="a"/> and <paramref name="b"/> meet lightly
    /// (or through the solver again), both ways; the layers must also collide. A light pair is pushed apart
    /// and bounces with the pair's bounciness, but raises no collision events, has no friction, turns
    /// nothing and is not swept (each body still is against everything else). Pairs where either body is
    /// not dynamic, either collider is a trigger or not a circle stay with the solver.
    /// </summary>
    public void SetLayerLightCollision(int a, int b, bool light)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        SetBothWays(_lightMatrix, a, b, light);
        _anyLight = Array.Exists(_lightMatrix, m => m != 0);
        _crowdLayers = CrowdLayers();
        foreach (var h in _bodies)
        {
            foreach (var c in h.Colliders)
            {
                if (c._layer == a || c._layer == b)
                    Refilter(c);
            }
        }
    }

    /// <summary>Whether dynamic circles on layers <paramref name="a"/> and <paramref name="b"/> meet lightly.</summary>
    public bool GetLayerLightCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_lightMatrix[a] & (1u << b)) != 0;
    }

    /// <summary>
    /// Layers whose light circles the broad phase keeps in a tree of their own, never paired with each other
    /// there: each is light with itself and with every other one (else none is, and the pair filter alone
    /// keeps their pairs from the solver).
    /// </summary>
    private uint CrowdLayers()
    {
        var layers = 0u;
        for (var l = 0; l < 32; l++)
        {
            if ((_lightMatrix[l] & (1u << l)) != 0)
                layers |= 1u << l;
        }
        for (var l = 0; l < 32; l++)
        {
            if ((layers & (1u << l)) != 0 && (_lightMatrix[l] & layers) != layers)
                return 0;
        }
        return layers;
    }

    private bool InCrowd(Fixture f)
        => _crowdLayers != 0 && f.Tag is Collider c && (_crowdLayers & (1u << c._layer)) != 0 && IsLightFixture(f, c);

    /// <summary>True when the pass of our own, not the solver, settles contacts between the two colliders.</summary>
    private bool IsLightPair(Fixture fa, Collider a, Fixture fb, Collider b)
        => (_lightMatrix[a._layer] & (1u << b._layer)) != 0
           && IsLightFixture(fa, a) && IsLightFixture(fb, b);

    private static bool IsLightFixture(Fixture f, Collider c)
        => c is CircleCollider && !f.IsSensor && f.Body.BodyType == AetherBodyType.Dynamic;

    /// <summary>A body's type changed: its pairs may move between the solver and the light pass.</summary>
    private void RefilterLightPairs(BodyHandle h)
    {
        if (!_anyLight)
            return;
        foreach (var c in h.Colliders)
            Refilter(c);
    }

    private void RebuildLightList()
    {
        _lightListDirty = false;
        _lightColliders.Clear();
        foreach (var h in _bodies)
        {
            if (h.Rigidbody is null)
                continue;
            foreach (var c in h.Colliders)
            {
                if (c is CircleCollider && !c.IsTrigger)
                    _lightColliders.Add(c);
            }
        }
    }

    /// <summary>Before a step: overlapping light circles get impulses that stop them closing in and push them apart.</summary>
    private void SolveLightPairs(float dt)
    {
        _lightPairCount = 0;
        if (!_anyLight)
            return;
        if (_lightListDirty)
            RebuildLightList();
        var count = GatherLightCircles(out var cellSize);
        if (count < 2)
            return;
        FindLightPairs(count, cellSize, dt);
        if (_lightPairCount == 0)
            return;

        var circles = _lightCircles;
        for (var iteration = 0; iteration < LightIterations; iteration++)
        {
            for (var p = 0; p < _lightPairCount; p++)
            {
                ref var pair = ref _lightPairs[p];
                ref var a = ref circles[pair.A];
                ref var b = ref circles[pair.B];
                var closing = (b.VelocityX - a.VelocityX) * pair.NormalX + (b.VelocityY - a.VelocityY) * pair.NormalY;
                var impulse = (pair.TargetSpeed - closing) / (a.InverseMass + b.InverseMass);
                var total = MathF.Max(pair.Impulse + impulse, 0f);
                impulse = total - pair.Impulse;
                pair.Impulse = total;
                a.VelocityX -= impulse * a.InverseMass * pair.NormalX;
                a.VelocityY -= impulse * a.InverseMass * pair.NormalY;
                b.VelocityX += impulse * b.InverseMass * pair.NormalX;
                b.VelocityY += impulse * b.InverseMass * pair.NormalY;
                a.Pushed = true;
                b.Pushed = true;
            }
        }

        for (var i = 0; i < count; i++)
        {
            ref var c = ref circles[i];
            if (!c.Pushed)
                continue;
            c.Body.LinearVelocity = new AVector2(c.VelocityX, c.VelocityY);
        }
    }

    private int GatherLightCircles(out float cellSize)
    {
        var count = 0;
        var largest = 0f;
        if (_lightCircles.Length < _lightColliders.Count)
            _lightCircles = new LightCircle[_lightColliders.Count * 2];
        foreach (var c in _lightColliders)
        {
            if (_lightMatrix[c._layer] == 0 || c._fixture is not { IsSensor: false } fixture)
                continue;
            var body = fixture.Body;
            if (body.BodyType != AetherBodyType.Dynamic || !body.Enabled || fixture.Shape is not CircleShape circle)
                continue;
            var local = circle.Position;
            var centre = body.GetWorldPoint(ref local);
            var velocity = body.LinearVelocity;
            var mass = body.Mass;
            _lightCircles[count++] = new LightCircle
            {
                Body = body,
                Collider = c,
                X = centre.X,
                Y = centre.Y,
                Radius = circle.Radius,
                InverseMass = mass > 0f ? 1f / mass : 0f,
                Bounciness = fixture.Restitution,
                VelocityX = velocity.X,
                VelocityY = velocity.Y,
                Awake = body.Awake,
            };
            largest = MathF.Max(largest, circle.Radius);
        }
        cellSize = 2f * largest;
        return count;
    }

    /// <summary>
    /// Hashes the circles into grid cells as wide as the largest circle, then pairs each with the overlapping
    /// ones of higher index in its own and the eight cells around it. A cell's chain holds its circles from
    /// the highest index down, so the walk stops at the first one not above the circle it pairs for.
    /// </summary>
    private void FindLightPairs(int count, float cellSize, float dt)
    {
        var size = LightCellTableSize(count);
        if (_lightHeads.Length < size)
            _lightHeads = new int[size];
        if (_lightNext.Length < count)
        {
            _lightNext = new int[count * 2];
            _lightCellX = new int[count * 2];
            _lightCellY = new int[count * 2];
        }
        var heads = _lightHeads;
        var next = _lightNext;
        var cellX = _lightCellX;
        var cellY = _lightCellY;
        var mask = size - 1;
        Array.Fill(heads, -1, 0, size);
        var inverseCell = 1f / cellSize;
        for (var i = 0; i < count; i++)
        {
            ref var c = ref _lightCircles[i];
            var cx = CellOf(c.X, inverseCell);
            var cy = CellOf(c.Y, inverseCell);
            cellX[i] = cx;
            cellY[i] = cy;
            var h = CellHash(cx, cy) & mask;
            next[i] = heads[h];
            heads[h] = i;
        }

        for (var i = 0; i < count; i++)
        {
            var cx = cellX[i];
            var cy = cellY[i];
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    var nx = cx + dx;
                    var ny = cy + dy;
                    for (var j = heads[CellHash(nx, ny) & mask]; j > i; j = next[j])
                    {
                        if (cellX[j] == nx && cellY[j] == ny)
                            TryAddLightPair(i, j, dt);
                    }
                }
            }
        }
    }

    private void TryAddLightPair(int i, int j, float dt)
    {
        ref var a = ref _lightCircles[i];
        ref var b = ref _lightCircles[j];
        if ((!a.Awake && !b.Awake) || a.Body == b.Body)
            return;
        var dx = b.X - a.X;
        var dy = b.Y - a.Y;
        var reach = a.Radius + b.Radius;
        var distanceSquared = dx * dx + dy * dy;
        if (distanceSquared >= reach * reach)
            return;
        if ((_lightMatrix[a.Collider._layer] & (1u << b.Collider._layer)) == 0
            || (_layerMatrix[a.Collider._layer] & (1u << b.Collider._layer)) == 0
            || (_ignoredPairs.Count != 0 && _ignoredPairs.Contains(PairKey(a.Collider._id, b.Collider._id))))
            return;

        var distance = MathF.Sqrt(distanceSquared);
        float nx, ny;
        if (distance > 1e-6f)
        {
            nx = dx / distance;
            ny = dy / distance;
        }
        else
        {
            // On top of each other: part them along x, the lower index to the left, so it stays repeatable.
            nx = 1f;
            ny = 0f;
        }
        var closing = (b.VelocityX - a.VelocityX) * nx + (b.VelocityY - a.VelocityY) * ny;
        var bounce = closing < -LightBounceThreshold ? -closing * Settings.MixRestitution(a.Bounciness, b.Bounciness) : 0f;
        var parting = MathF.Min(LightPartingBias * MathF.Max(reach - distance - LightSlop, 0f) / dt, LightMaxPartingSpeed);

        if (_lightPairCount == _lightPairs.Length)
            Array.Resize(ref _lightPairs, _lightPairs.Length * 2);
        _lightPairs[_lightPairCount++] = new LightPair
        {
            A = i,
            B = j,
            NormalX = nx,
            NormalY = ny,
            TargetSpeed = MathF.Max(bounce, parting),
        };
    }

    // Far-off circles share the outermost cells; the exact test still tells them apart.
    private static int CellOf(float coordinate, float inverseCell)
        => (int)Math.Clamp(MathF.Floor(coordinate * inverseCell), -1_000_000f, 1_000_000f);

    private static int CellHash(int cx, int cy) => (cx * 73856093) ^ (cy * 19349663);
}
