using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// Hands out the melee attack points in front of the hero: one owner per point, and a first-in, first-out
/// queue at a point for zombies that found none free. Array order breaks every tie.
/// </summary>
public sealed class AttackPointManager : Component
{
    // Attack slots (size = 3).
    [Authored] internal Transform?[] _points = new Transform?[3];
    [Authored] public float minAttackX = -3f;

    // Sized for the three points, and each point's queue made with them: zombies reach the points in the
    // middle of a wave, and the first ones to own and queue made these there.
    private readonly Dictionary<Transform, ZombieEnemy> _owners = new(3);
    private readonly Dictionary<Transform, List<ZombieEnemy>> _queues = new(3);
    private const int QueueRoom = 8;

    /// <summary>A melee zombie leaves its walk once its x is at or left of this.</summary>
    public float MinAttackX => minAttackX;

    public IReadOnlyList<Transform?> Points => _points;

    /// <summary>Sets the points; the scene calls it while building the lane.</summary>
    public void SetPoints(params Transform[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = points;
        // An empty queue stands for none everywhere one is looked up.
        foreach (var point in points)
        {
            if (point is not null)
                _queues.TryAdd(point, new List<ZombieEnemy>(QueueRoom));
        }
    }

    /// <summary>The nearest point without an owner, or null when every point is owned.</summary>
    public Transform? ClosestFreeSlot(Vector3 from)
    {
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var p in _points)
        {
            if (p is null || _owners.ContainsKey(p))
                continue;
            var d = Vector3.DistanceSquared(p.Position, from);
            if (d < bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Owns the nearest free point for <paramref name="z"/>, or queues it at the nearest point.</summary>
    public Transform ReservePreferFree(Vector3 from, ZombieEnemy z)
    {
        var free = ClosestFreeSlot(from);
        if (free is not null)
        {
            _owners[free] = z;
            return free;
        }
        var nearest = Nearest(from);
        Enqueue(nearest, z);
        return nearest;
    }

    /// <summary>0 for the owner, k ≥ 1 for the k-th zombie waiting, −1 when absent.</summary>
    public int QueueIndex(Transform point, ZombieEnemy z)
    {
        if (_owners.TryGetValue(point, out var owner) && owner == z)
            return 0;
        if (!_queues.TryGetValue(point, out var queue))
            return -1;
        var i = queue.IndexOf(z);
        return i < 0 ? -1 : i + 1;
    }

    /// <summary>Makes <paramref name="z"/> the point's owner, taking it out of the point's queue.</summary>
    public void ConfirmOwner(Transform point, ZombieEnemy z)
    {
        if (_queues.TryGetValue(point, out var queue))
            queue.Remove(z);
        _owners[point] = z;
    }

    /// <summary>The owner leaves; the first zombie waiting there, if any, becomes the owner.</summary>
    public void PopOwner(Transform point)
    {
        if (!_owners.Remove(point))
            return;
        if (_queues.TryGetValue(point, out var queue) && queue.Count > 0)
        {
            _owners[point] = queue[0];
            queue.RemoveAt(0);
        }
    }

    /// <summary>Frees the point <paramref name="z"/> owns (without promoting its queue) and takes it out of every queue.</summary>
    public void ReleaseZombie(ZombieEnemy z)
    {
        foreach (var (point, owner) in _owners)
        {
            if (owner == z)
            {
                _owners.Remove(point);
                break;
            }
        }
        foreach (var queue in _queues.Values)
            queue.Remove(z);
    }

    /// <summary>Scores each point by twice its load plus its distance; owns the winner when free, else queues there.</summary>
    public Transform ReserveBalancedSlot(Vector3 from, ZombieEnemy z)
    {
        Transform? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var p in _points)
        {
            if (p is null)
                continue;
            var load = (_queues.TryGetValue(p, out var q) ? q.Count : 0) + (_owners.ContainsKey(p) ? 1 : 0);
            var score = 2f * load + Vector3.DistanceSquared(p.Position, from);
            if (score < bestScore)
            {
                best = p;
                bestScore = score;
            }
        }
        if (best is null)
            throw new InvalidOperationException("The attack point manager has no points.");
        if (!_owners.ContainsKey(best))
            _owners[best] = z;
        else
            Enqueue(best, z);
        return best;
    }

    public bool IsSlotFree(Transform point) => !_owners.ContainsKey(point);

    internal ZombieEnemy? OwnerOf(Transform point) => _owners.GetValueOrDefault(point);

    internal IReadOnlyList<ZombieEnemy> QueueOf(Transform point) =>
        _queues.TryGetValue(point, out var q) ? q : Array.Empty<ZombieEnemy>();

    private Transform Nearest(Vector3 from)
    {
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var p in _points)
        {
            if (p is null)
                continue;
            var d = Vector3.DistanceSquared(p.Position, from);
            if (d < bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best ?? throw new InvalidOperationException("The attack point manager has no points.");
    }

    private void Enqueue(Transform point, ZombieEnemy z)
    {
        if (!_queues.TryGetValue(point, out var queue))
            _queues[point] = queue = new List<ZombieEnemy>();
        if (!queue.Contains(z))
            queue.Add(z);
    }
}
