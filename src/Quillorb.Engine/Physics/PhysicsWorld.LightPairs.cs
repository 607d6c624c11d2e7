using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillorb.Engine.Physics;

// Light collisions: dynamic circles on layers marked light meet through a pass of our own before each step
// instead of the solver's contacts. In a crowd of small bodies the solver's pairs, islands and its
// continuous pass (which looks every contact over again for each impact it handles) cost the square of the
// crowd; this pass finds overlaps on a grid and settles each with one velocity impulse, so it costs little
// more than the overlaps themselves. Velocities only: the solver still moves and sweeps every body.
public sealed partial class PhysicsWorld
{
    // As the solver: its iterations, no bounce below 1 m/s and a little overlap left alone. The rest is
    // closed both ways: a parting speed for most of it (without warm starting, a heap sinks in otherwise)
    // and moves of a fifth of it at a time, never more than 0.2 in one go.
    private const int LightVelocityIterations = 8;
    private const int LightPositionIterations = 3;
    private const float LightBounceThreshold = 1f;
    private const float LightSlop = 0.005f;
    private const float LightPartingBias = 0.8f;
    private const float LightMaxPartingSpeed = 2f;
    private const float LightCorrection = 0.2f;
    private const float LightMaxCorrection = 0.2f;
    private const int LightIndexBits = 20;
    private const long LightIndexMask = (1L << LightIndexBits) - 1;

    private readonly uint[] _lightMatrix = new uint[32];
    private readonly List<Collider> _lightColliders = new();
    private bool _lightListDirty = true;
    private bool _anyLight;
    private LightCircle[] _lightCircles = new LightCircle[16];
    private long[] _lightCells = new long[16];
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
        for (var iteration = 0; iteration < LightVelocityIterations; iteration++)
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

        // The overlap itself is closed by moving the pair apart, as the solver's position pass does, so no
        // speed is added for it; the moves are small next to any wall or peg, which the step then handles.
        for (var iteration = 0; iteration < LightPositionIterations; iteration++)
        {
            for (var p = 0; p < _lightPairCount; p++)
            {
                ref var pair = ref _lightPairs[p];
                ref var a = ref circles[pair.A];
                ref var b = ref circles[pair.B];
                var dx = b.X + b.ShiftX - a.X - a.ShiftX;
                var dy = b.Y + b.ShiftY - a.Y - a.ShiftY;
                var distance = MathF.Sqrt(dx * dx + dy * dy);
                var push = Math.Clamp(LightCorrection * (a.Radius + b.Radius - distance - LightSlop), 0f, LightMaxCorrection);
                if (push == 0f)
                    continue;
                var (nx, ny) = distance > 1e-6f ? (dx / distance, dy / distance) : (pair.NormalX, pair.NormalY);
                var share = push / (a.InverseMass + b.InverseMass);
                a.ShiftX -= share * a.InverseMass * nx;
                a.ShiftY -= share * a.InverseMass * ny;
                b.ShiftX += share * b.InverseMass * nx;
                b.ShiftY += share * b.InverseMass * ny;
            }
        }

        for (var i = 0; i < count; i++)
        {
            ref var c = ref circles[i];
            if (!c.Pushed)
                continue;
            var body = c.Body;
            body.LinearVelocity = new AVector2(c.VelocityX, c.VelocityY);
            if (c.ShiftX != 0f || c.ShiftY != 0f)
            {
                var position = body.Position + new AVector2(c.ShiftX, c.ShiftY);
                body.SetTransformIgnoreContacts(ref position, body.Rotation);
            }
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

    /// <summary>Sorts the circles by grid cell (a cell as wide as the largest circle) and pairs each with the overlapping ones in its own and the next cells.</summary>
    private void FindLightPairs(int count, float cellSize, float dt)
    {
        if (_lightCells.Length < count)
            _lightCells = new long[count * 2];
        var cells = _lightCells;
        var inverseCell = 1f / cellSize;
        for (var i = 0; i < count; i++)
        {
            ref var c = ref _lightCircles[i];
            cells[i] = (CellKey(CellOf(c.X, inverseCell), CellOf(c.Y, inverseCell)) << LightIndexBits) | (long)i;
        }
        Array.Sort(cells, 0, count);

        // One cell's run at a time, paired with itself, the cell above it (next in the sort) and the three
        // cells to its right (one run in the sort): every neighbouring pair is looked at once.
        for (var start = 0; start < count;)
        {
            var key = cells[start] >> LightIndexBits;
            var end = RunEnd(key, start, count);
            var cx = (int)(key >> 16);
            var cy = (int)(key & 0xFFFF);
            var above = cy < 0xFFFF ? RunEnd(CellKey(cx, cy + 1), end, count) : end;
            var rightStart = count;
            var rightEnd = count;
            if (cx < 0xFFFF)
            {
                var first = CellKey(cx + 1, Math.Max(cy - 1, 0));
                var last = CellKey(cx + 1, Math.Min(cy + 1, 0xFFFF));
                rightStart = Array.BinarySearch(cells, above, count - above, first << LightIndexBits);
                if (rightStart < 0)
                    rightStart = ~rightStart;
                rightEnd = rightStart;
                while (rightEnd < count && cells[rightEnd] >> LightIndexBits <= last)
                    rightEnd++;
            }
            for (var s = start; s < end; s++)
            {
                var i = (int)(cells[s] & LightIndexMask);
                for (var t = s + 1; t < above; t++)
                    TryAddLightPair(i, (int)(cells[t] & LightIndexMask), dt);
                for (var t = rightStart; t < rightEnd; t++)
                    TryAddLightPair(i, (int)(cells[t] & LightIndexMask), dt);
            }
            start = end;
        }
    }

    /// <summary>Where the run of cell <paramref name="key"/> starting at <paramref name="from"/> ends (<paramref name="from"/> itself when the cell is empty there).</summary>
    private int RunEnd(long key, int from, int count)
    {
        var cells = _lightCells;
        while (from < count && cells[from] >> LightIndexBits == key)
            from++;
        return from;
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
            // On top of each other: part them along x, the way round fixed by the sort, so it stays repeatable.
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

    private static int CellOf(float coordinate, float inverseCell)
        => (int)Math.Clamp(MathF.Floor(coordinate * inverseCell) + 0x8000, 0f, 0xFFFF);

    private static long CellKey(int cx, int cy) => ((long)cx << 16) | (uint)cy;
}
