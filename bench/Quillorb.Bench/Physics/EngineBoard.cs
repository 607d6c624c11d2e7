/*
 * Builds the BoardLayout board from game objects and components on its own headless host, to be
 * compared with AetherBoard. Step moves fallen balls back to the top and then runs a whole engine
 * frame, while MeasureStepAllocation runs physics steps alone. Hits and zone entries are collected
 * by counter components on the balls and zones and summed only when read.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Bench.Physics;

/// <summary>The board built on our physics layer, stepped one 1/60 s frame at a time by a headless host.</summary>
internal sealed class EngineBoard
{
    private readonly HeadlessHost _host = new();
    private readonly List<Rigidbody> _balls = new();
    private readonly List<PegHitCounter> _hitCounters = new();
    private readonly List<ZoneCounter> _zones = new();
    /// <summary>
    /// Seeded like AetherBoard and drawn in the same order, one spawn per ball, so the starting
    /// positions match.
    /// </summary>
    private readonly Random _rng = new(1234);

    public EngineBoard()
    {
        // Objects are created inside Run so that they belong to this host's engine.
        _host.Run(() =>
        {
            foreach (var (x, y) in BoardLayout.Pegs())
            {
                var peg = new GameObject("peg");
                peg.Transform.Position = new Vector3(x, y, 0f);
                // A collider with no rigidbody, so the peg stays where it is placed.
                peg.AddComponent<CircleCollider>().Radius = BoardLayout.PegRadius;
            }
            foreach (var (x, y, w, h) in BoardLayout.ZoneBoxes())
            {
                var zone = new GameObject("zone");
                zone.Transform.Position = new Vector3(x, y, 0f);
                var box = zone.AddComponent<BoxCollider>();
                box.Size = new Vector2(w, h);
                box.IsTrigger = true;
                _zones.Add(zone.AddComponent<ZoneCounter>());
            }
            // One material instance serves all the balls, so a change to it would concern all of
            // them.
            var bouncy = new PhysicsMaterial(bounciness: 0.5f, friction: 0.2f);
            for (var i = 0; i < BoardLayout.Balls; i++)
            {
                var ball = new GameObject("ball");
                var (x, y) = BoardLayout.Spawn(_rng);
                ball.Transform.Position = new Vector3(x, y, 0f);
                var rb = ball.AddComponent<Rigidbody>();
                // Gravity is scaled per body here, whereas AetherBoard scales the world's gravity;
                // the pull on a ball is the same.
                rb.GravityScale = BoardLayout.GravityScale;
                var c = ball.AddComponent<CircleCollider>();
                c.Radius = BoardLayout.BallRadius;
                c.Material = bouncy;
                _hitCounters.Add(ball.AddComponent<PegHitCounter>());
                _balls.Add(rb);
            }
        });
    }

    /// <summary>
    /// Walks all the counters on each read, so it is better read after a run than inside the timed
    /// loop.
    /// </summary>
    public int PegHits => _hitCounters.Sum(c => c.Hits);

    public int ZoneEntries => _zones.Sum(z => z.Entered);

    /// <summary>Bytes allocated by one bare physics step (no frame around it), for the report.</summary>
    public long MeasureStepAllocation(int steps)
    {
        // The steps below run outside Run, so this engine must be made current first; another host
        // may have been current before.
        _host.Engine.MakeCurrent();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
            _host.Engine.Physics.Step(1f / 60f);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
    }

    /// <summary>Recycles balls that fell out (as game code would, through the transform), then runs one frame.</summary>
    public void Step()
    {
        _host.Engine.MakeCurrent();
        // Done before the frame, so that its physics step already sees the new position and the
        // cleared velocity.
        foreach (var rb in _balls)
        {
            if (rb.Position.Y >= BoardLayout.RecycleBelow)
                continue;
            // Random numbers are drawn only for fallen balls, so the later sequence depends on
            // which balls fall, and when.
            var (x, y) = BoardLayout.Spawn(_rng);
            rb.Transform.Position = new Vector3(x, y, 0f);
            rb.Velocity = Vector2.Zero;
        }
        // A whole frame, with component updates and the other engine steps around the physics.
        _host.Step();
    }
}
