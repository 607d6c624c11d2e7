using System.Numerics;
using System.Runtime.CompilerServices;
using Code.Core.Utilities;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Tweening;
using Quillorb.Gameplay.Pegfall.Upgrades;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>
/// The scene's upgrade pickups: picks what a dying zombie drops (weighted, each kind at most twice a level,
/// the 2× bullets once), keeps the dropped pickups until the battle flow sends them onto free pegs between
/// waves, and clears pegs and pickups when a level is won. Dropped pickups are rented from their template's
/// pool and end switched off for the next drop.
/// </summary>
public sealed class PegfallUpgradeManager : Component
{
    public const string NoPrefabsWarning = "No Pegfall upgrade prefabs assigned in UpgradeManager!";

    private const int JumpSpacingMs = 200;
    private const int SettleMs = 400;

    /// <summary>The most pickups of one kind a level drops (the 2× bullets drop once).</summary>
    internal const int MostDropsOfAKind = 2;

    [Authored] internal List<WeightedUpgrade> _availablePrefabs = [];

    private readonly List<PegfallUpgradePickup> _pending = [];
    private readonly Dictionary<Type, int> _levelDropCounts = [];
    private readonly List<PegController> _pegs = [];
    private readonly List<PegController> _freePegs = [];
    // Each with its life when it was taken, so one ended during the waits takes no peg.
    private readonly List<(PegfallUpgradePickup Pickup, int Life)> _sending = [];
    private readonly List<WeightedUpgrade> _candidates = [];
    private bool _triggering;
    private static readonly Predicate<PegController> s_gone = static p => !EngineObject.Exists(p);
    private static readonly Action<PegfallUpgradePickup> s_prepareReuse = static p => p.PrepareReuse();
    private static readonly Action<PegfallUpgradePickup> s_buildAhead = static p => p.BuildAhead();
    private EngineContext? _engine;

    /// <summary>The registered manager; set when created, never cleared.</summary>
    public static PegfallUpgradeManager? Instance { get => GameRun.Current.Upgrades; private set => GameRun.Current.Upgrades = value; }

    /// <summary>Dropped pickups waiting for a peg, in drop order.</summary>
    public IReadOnlyList<PegfallUpgradePickup> Pending => _pending;

    /// <summary>The templates that can drop, with their weights.</summary>
    public IReadOnlyList<WeightedUpgrade> AvailablePrefabs => _availablePrefabs;

    /// <summary>How many pickups of an upgrade class were chosen since the last reset.</summary>
    public int DropCount(Type upgradeClass) => _levelDropCounts.GetValueOrDefault(upgradeClass);

    protected override void OnCreated()
    {
        _engine = EngineContext.Current;
        // A manager left over from another engine (a finished test run) does not count as living.
        if (Instance is { } other && other != this && EngineObject.Exists(other) && other._engine == _engine)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    /// <summary>Replaces the droppable templates (content and tests).</summary>
    public void SetAvailablePrefabs(IEnumerable<WeightedUpgrade> prefabs) => _availablePrefabs = [.. prefabs];

    /// <summary>
    /// The template a dying zombie drops, or null when none is assigned (logged) or every kind has reached its
    /// limit for this level (silent). Counts the choice.
    /// </summary>
    public PegfallUpgradePickup? RandomUpgradePrefab()
    {
        if (_availablePrefabs is not { Count: > 0 })
        {
            Log.Warning(NoPrefabsWarning);
            return null;
        }

        var candidates = _candidates;
        candidates.Clear();
        foreach (var entry in _availablePrefabs)
        {
            var data = entry.Prefab is null ? null : entry.Prefab._data;
            if (data is null)
                continue;
            var count = _levelDropCounts.GetValueOrDefault(data.GetType());
            if (count >= MostDropsOfAKind || (data is TwoXBulletsUpgradeData && count > 0))
                continue;
            candidates.Add(entry);
        }
        if (candidates.Count == 0)
            return null;

        var total = 0;
        foreach (var c in candidates)
            total += Math.Max(1, c.Weight);
        var r = Rng.Range(0, total);
        foreach (var c in candidates)
        {
            r -= Math.Max(1, c.Weight);
            if (r < 0)
            {
                var type = c.Prefab!._data!.GetType();
                _levelDropCounts[type] = _levelDropCounts.GetValueOrDefault(type) + 1;
                candidates.Clear();
                return c.Prefab;
            }
        }
        candidates.Clear();
        return null;
    }

    /// <summary>
    /// Gives the lists a wave end sends pickups with room for the board's pegs and for every pickup a level can
    /// drop, so the level's first wave end grows none of them.
    /// </summary>
    internal void KeepRoomForPegs()
    {
        GameObject.FindObjectsOfType(_pegs);
        _freePegs.EnsureCapacity(_pegs.Count);
        // A bullet copied on a peg ignores it until the copy is reused: room on every peg for the board's copies.
        var physics = EngineContext.Current.Physics;
        foreach (var peg in _pegs)
        {
            if (peg.GetComponent<Collider>() is { } collider)
                physics.KeepRoomForIgnoring(0, collider, LevelPools.BoardBullets);
        }
        _pegs.Clear();
        // No template drops more than its kind's most a level, and pending pickups are sent or cleared within it.
        _sending.EnsureCapacity(MostDropsOfAKind * _availablePrefabs.Count);
        _pending.EnsureCapacity(MostDropsOfAKind * _availablePrefabs.Count);
        _candidates.EnsureCapacity(_availablePrefabs.Count);
        _levelDropCounts.EnsureCapacity(_availablePrefabs.Count);
    }

    /// <summary>
    /// Makes ahead, switched off, as many copies of each template as a level drops, with their hops and jumps
    /// built, so a level's drops rent them instead of making them in play.
    /// </summary>
    internal void MakePickupsAhead()
    {
        foreach (var entry in _availablePrefabs)
        {
            if (entry.Prefab is { } prefab && prefab && prefab.GameObject.IsTemplate)
                TemplatePool<PegfallUpgradePickup>.For(prefab).Prefill(MostDropsOfAKind, s_buildAhead);
        }
        // A wave end's send, and a second one meeting it for a frame.
        PooledSequenceBuilder.MakeAhead(this, static m => m.TriggerAllPickupsAsync(), 2);
    }

    /// <summary>Adds a dropped pickup to the ones waiting for a peg (no duplicate check).</summary>
    public void RegisterPickup(PegfallUpgradePickup pickup) => _pending.Add(pickup);

    /// <summary>
    /// The whole drop of a dying zombie at <paramref name="deathPosition"/>: draws a template, rents a copy of it
    /// there, registers it and bounces it twice along the lane to 1.9–3.1 units left of the body. Null when no
    /// template is available (the caller logs its own error).
    /// </summary>
    public PegfallUpgradePickup? DropAt(Vector3 deathPosition)
    {
        var prefab = RandomUpgradePrefab();
        if (prefab is null)
            return null;
        var pickup = TemplatePool<PegfallUpgradePickup>.For(prefab).Rent(deathPosition, s_prepareReuse);
        pickup.RentedFrom(prefab);
        RegisterPickup(pickup);
        var r1 = Rng.Range(-2.5f, -1.5f);
        var r2 = Rng.Range(-0.6f, -0.4f);
        pickup.HopAlongLane(deathPosition, r1, r2);
        return pickup;
    }

    /// <summary>
    /// Sends every waiting pickup onto a random free peg, 200 ms apart, then waits 400 ms; returns at once when
    /// nothing waits. Pickups beyond the free pegs stay where they lie and are no longer tracked.
    /// Await it with <c>ConfigureAwait(false)</c> to go on in the frame it ends, as after a task.
    /// </summary>
    // Its state made with the level's pools and its lists kept from wave end to wave end: it runs at every one.
    [AsyncMethodBuilder(typeof(PooledSequenceBuilder))]
    public async ValueTask TriggerAllPickupsAsync()
    {
        if (_pending.Count == 0)
            return;
        // A second call while one still runs gets lists of its own.
        var kept = !_triggering;
        _triggering = true;
        var free = kept ? _freePegs : new List<PegController>();
        var sending = kept ? _sending : new List<(PegfallUpgradePickup, int)>();
        try
        {
            GameObject.FindObjectsOfType(_pegs);
            foreach (var peg in _pegs)
            {
                if (peg.IsAvailableForUpgrade())
                    free.Add(peg);
            }
            _pegs.Clear();
            // The list is emptied afterwards, so walk a copy: a drop during the waits must not break the loop.
            foreach (var pickup in _pending)
                sending.Add((pickup, pickup.Life));
            foreach (var (pickup, life) in sending)
            {
                // Pegs destroyed during the waits (a level cleared meanwhile) are no longer free.
                free.RemoveAll(s_gone);
                if (free.Count == 0)
                    break;
                // A pickup ended or destroyed while waiting (its scene object gone) takes no peg.
                if (!EngineObject.Exists(pickup) || pickup.Life != life)
                    continue;
                var i = Rng.Range(0, free.Count);
                var peg = free[i];
                free.RemoveAt(i);
                pickup.JumpTo(peg.Transform);
                await Wait.Milliseconds(JumpSpacingMs);
            }
            _pending.Clear();
            await Wait.Milliseconds(SettleMs);
        }
        finally
        {
            // Emptied for the next wave end, which must find neither this one's pegs nor its pickups.
            free.Clear();
            sending.Clear();
            if (kept)
                _triggering = false;
        }
    }

    /// <summary>End of a won level: every peg forgets its upgrade and is destroyed, every waiting pickup ends.</summary>
    public void ClearAllUpgradesAndPickups()
    {
        foreach (var peg in GameObject.FindObjectsOfType<PegController>())
        {
            peg.ClearUpgrade();
            GameObject.Destroy(peg.GameObject);
        }
        foreach (var pickup in _pending)
        {
            if (EngineObject.Exists(pickup))
                pickup.End();
        }
        _pending.Clear();
        ResetDropLimits();
    }

    /// <summary>Forgets how many of each kind dropped this level.</summary>
    public void ResetDropLimits() => _levelDropCounts.Clear();
}
