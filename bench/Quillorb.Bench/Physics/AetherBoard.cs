/*
 * Builds pegs, sensor zones and balls from BoardLayout directly in an Aether world, as the
 * counterpart to EngineBoard. Step puts fallen balls back above the board and advances the world
 * by 1/60 s; contact callbacks raised during that step feed the counters. The counters only grow,
 * so they cover the board's whole life.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Quillorb.Bench.Physics;

/// <summary>The same board written straight on Aether, the way one would without our layer.</summary>
internal sealed class AetherBoard
{
    /// <summary>
    /// Every ball has the same gravity scale, so it is folded into the world's gravity: -9.81 × 3 =
    /// -29.43.
    /// </summary>
    private readonly World _world = new(new Vector2(0f, BoardLayout.Gravity * BoardLayout.GravityScale));
    private readonly List<Body> _balls = new();
    /// <summary>
    /// The same seed as in EngineBoard, so both boards start with their balls in the same places.
    /// </summary>
    private readonly Random _rng = new(1234);

    public AetherBoard()
    {
        foreach (var (x, y) in BoardLayout.Pegs())
        {
            var peg = _world.CreateBody(new Vector2(x, y), 0f, BodyType.Static);
            var f = peg.CreateCircle(BoardLayout.PegRadius, 1f);
            f.Friction = 0.4f;
        }
        foreach (var (x, y, w, h) in BoardLayout.ZoneBoxes())
        {
            var zone = _world.CreateBody(new Vector2(x, y), 0f, BodyType.Static);
            // CreateRectangle takes half extents, hence the halved width and height.
            var f = zone.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(w / 2f, h / 2f), 1f));
            f.IsSensor = true;
        }
        for (var i = 0; i < BoardLayout.Balls; i++)
        {
            var (x, y) = BoardLayout.Spawn(_rng);
            var ball = _world.CreateBody(new Vector2(x, y), 0f, BodyType.Dynamic);
            var f = ball.CreateCircle(BoardLayout.BallRadius, 1f);
            f.Restitution = 0.5f;
            f.Friction = 0.2f;
            // Set after the fixture, because adding one recomputes the mass from its density.
            ball.Mass = 1f;
            _balls.Add(ball);
        }
        _world.ContactManager.BeginContact = OnBegin;
        _world.ContactManager.EndContact = OnEnd;
    }

    public int PegHits { get; private set; }

    public int ZoneEntries { get; private set; }

    public int Exits { get; private set; }

    /// <summary>
    /// Steps the world without recycling, so balls keep falling during the measurement; the mean is
    /// rounded down to whole bytes.
    /// </summary>
    public long MeasureStepAllocation(int steps)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
            _world.Step(1f / 60f);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
    }

    public void Step()
    {
        foreach (var ball in _balls)
        {
            if (ball.Position.Y >= BoardLayout.RecycleBelow)
                continue;
            var (x, y) = BoardLayout.Spawn(_rng);
            ball.SetTransform(new Vector2(x, y), 0f);
            // Without this the ball would re-enter at the speed it had gained while falling.
            ball.LinearVelocity = Vector2.Zero;
        }
        _world.Step(1f / 60f);
    }

    /// <summary>
    /// Any contact without a sensor counts as a hit, ball against ball included. Returning true
    /// keeps the contact enabled, so the solver still handles it.
    /// </summary>
    private bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
            ZoneEntries++;
        else
            PegHits++;
        return true;
    }

    private void OnEnd(Contact contact) => Exits++;
}
