using Quillorb.Engine.Hosting;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tweening;

/// <summary>
/// Owns and advances every top-level tween and sequence of one engine (frame step 5, after the scheduler).
/// A tween made at any time is queued and first advances in the next <see cref="Update"/> that begins after
/// it was made (so one made by a tween callback starts next frame). Each update advances the scaled tweens
/// with the scaled delta, then the unscaled ones, each group in creation order. A tween whose link is
/// destroyed, or whose target is a destroyed engine object, is killed without completing before it
/// advances. An exception from a tween (setter or callback) is reported and kills that tween only.
/// <para>Kill rule: <see cref="Kill"/> matches a tween whose id equals the key (strings and values by
/// value, other objects by reference), or whose target is the key itself, or — when the key is a
/// <see cref="GameObject"/> — whose target is a component of that object (its transform included).
/// A component key matches only tweens targeting that very component. Only top-level tweens are
/// matched; tweens inside a sequence live and die with it.</para>
/// </summary>
public sealed class TweenManager
{
    private readonly EngineContext _engine;
    // A tween's place in the order is its latest listing; a restarted tween is listed again at the end, as
    // a new one would be, and the place it held goes stale.
    // Room for a busy screen up front, so an engine's first bursts of tweens grow neither list in play.
    private readonly List<Listing> _active = new(64);
    private readonly List<Listing> _pending = new(32);
    private int _listings;

    private readonly record struct Listing(Tween Tween, int Serial)
    {
        public bool IsCurrent => Tween._listing == Serial;
    }

    internal TweenManager(EngineContext engine) => _engine = engine;

    private RandomSource? _random;

    /// <summary>
    /// Source of the random numbers shakes draw when they begin: the engine's seeded source unless another
    /// is set (a test may give the shakes a source of their own).
    /// </summary>
    public RandomSource Random
    {
        get => _random ?? _engine.Random;
        set => _random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Number of live top-level tweens and sequences (queued ones included).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _active.Count; i++)
                count += IsListedAlive(_active[i]) ? 1 : 0;
            for (var i = 0; i < _pending.Count; i++)
                count += IsListedAlive(_pending[i]) ? 1 : 0;
            return count;
        }
    }

    /// <summary>
    /// Kills every live tween matching <paramref name="idOrTarget"/> (see the kill rule above), in creation
    /// order, and returns how many. With <paramref name="complete"/> each jumps to its end and runs its
    /// OnComplete, except endless loops, which stop where they stand.
    /// </summary>
    public int Kill(object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        return KillWhere(idOrTarget, complete);
    }

    /// <summary>Same as <c>Kill(idOrTarget, complete: true)</c>.</summary>
    public int Complete(object idOrTarget) => Kill(idOrTarget, complete: true);

    /// <summary>Kills every live tween and returns how many.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, complete);

    /// <summary>True when a live tween matches <paramref name="idOrTarget"/> (see the kill rule above).</summary>
    public bool IsTweening(object idOrTarget)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        return Any(_active, idOrTarget) || Any(_pending, idOrTarget);
    }

    /// <summary>Whether <paramref name="tween"/> is matched by <paramref name="idOrTarget"/> under the kill rule.</summary>
    public static bool Matches(Tween tween, object idOrTarget)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentNullException.ThrowIfNull(idOrTarget);
        if (tween._id is { } id && (ReferenceEquals(id, idOrTarget) || ((id is string || id is ValueType) && id.Equals(idOrTarget))))
            return true;
        var target = tween._target;
        if (target is null)
            return false;
        if (ReferenceEquals(target, idOrTarget))
            return true;
        return idOrTarget is GameObject go && target is Component c && ReferenceEquals(c._gameObject, go);
    }

    // Listed at the end of the queue, made or restarted alike; any earlier place it held is dropped.
    internal void Register(Tween tween)
    {
        tween._listing = ++_listings;
        _pending.Add(new Listing(tween, tween._listing));
    }

    /// <summary>Advances scaled tweens by <paramref name="scaledDelta"/>, then unscaled ones by <paramref name="unscaledDelta"/>.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].IsCurrent)
                _active.Add(_pending[i]);
        }
        _pending.Clear();
        Sweep();

        var count = _active.Count;
        for (var pass = 0; pass < 2; pass++)
        {
            var unscaled = pass == 1;
            var delta = unscaled ? unscaledDelta : scaledDelta;
            for (var i = 0; i < count; i++)
            {
                var listing = _active[i];
                if (listing.Tween._unscaled != unscaled || !IsListedAlive(listing))
                    continue;
                Step(listing.Tween, delta);
            }
        }
        Sweep();
    }

    private void Step(Tween tween, float delta)
    {
        if ((tween._hasLink && !EngineObject.Exists(tween._link)) || tween._target is EngineObject { IsDestroyed: true })
        {
            tween.FinishKilled();
            return;
        }
        try
        {
            tween.Advance(delta);
        }
        catch (Exception e)
        {
            _engine.ReportException(e, $"tween {tween}");
            tween.FinishKilled();
        }
    }

    private int KillWhere(object? key, bool complete)
    {
        var killed = 0;
        // Counts are taken first: tweens made by completion callbacks are not part of this kill.
        var activeCount = _active.Count;
        var pendingCount = _pending.Count;
        for (var i = 0; i < activeCount; i++)
            killed += KillOne(_active[i], key, complete);
        for (var i = 0; i < pendingCount; i++)
            killed += KillOne(_pending[i], key, complete);
        return killed;
    }

    private static int KillOne(Listing listing, object? key, bool complete)
    {
        var tween = listing.Tween;
        if (!IsListedAlive(listing) || (key is not null && !Matches(tween, key)))
            return 0;
        tween.KillCore(complete);
        return 1;
    }

    private static bool Any(List<Listing> list, object key)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (IsListedAlive(list[i]) && Matches(list[i].Tween, key))
                return true;
        }
        return false;
    }

    private static bool IsListedAlive(Listing listing)
        => listing.IsCurrent && listing.Tween._state == TweenState.Playing && listing.Tween._parent is null;

    // Drops dead, nested and stale listings, keeping the order of the rest; no allocation.
    private void Sweep()
    {
        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var listing = _active[i];
            if (IsListedAlive(listing))
                _active[kept++] = listing;
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }
}
