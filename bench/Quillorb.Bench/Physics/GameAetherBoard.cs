/*
 * Builds the game's pegs, walls, trigger zones and bullets directly in an Aether world, with
 * shapes from GameBoardLayout and materials from BoardContent. Step returns fallen bullets to the
 * spawn area and advances the world by 1/60 s, and OnBegin sorts each new contact into hits or
 * trigger entries. The random source has a fixed seed, so every instance starts from the same
 * layout.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Quillorb.Bench.Physics;

/// <summary>The game's board written straight on Aether: the same bodies, shapes, materials and settings.</summary>
internal sealed class GameAetherBoard
{
    /// <summary>
    /// Bullets have no gravity scale of their own here, so the factor goes into the world's
    /// gravity.
    /// </summary>
    private readonly World _world = new(new Vector2(0f, GameBoardLayout.Gravity * GameBoardLayout.GravityScale));
    private readonly List<Body> _bullets = new();
    private readonly Random _rng = new(1234);

    /// <summary>
    /// The flag becomes IsBullet on each bullet, which extends continuous collision to pairs of
    /// moving bodies, at extra cost per step.
    /// </summary>
    public GameAetherBoard(bool continuous)
    {
        foreach (var (x, y) in GameBoardLayout.Pegs())
        {
            var peg = _world.CreateBody(new Vector2(x, y), 0f, BodyType.Static);
            var f = peg.CreateCircle(GameBoardLayout.PegRadius, 1f);
            f.Restitution = BoardContent.PegBounciness;
            f.Friction = BoardContent.PegFriction;
        }
        foreach (var (x, y, w, h) in GameBoardLayout.Walls())
        {
            var wall = _world.CreateBody(new Vector2(x, y), 0f, BodyType.Static);
            // The layout gives full sizes and CreateRectangle wants half extents.
            var f = wall.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(w / 2f, h / 2f), 1f));
            f.Restitution = BoardContent.WallBounciness;
            f.Friction = 0.05f;
        }
        foreach (var (x, y, w, h) in GameBoardLayout.Triggers())
        {
            var zone = _world.CreateBody(new Vector2(x, y), 0f, BodyType.Static);
            var f = zone.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(w / 2f, h / 2f), 1f));
            // Sensors report contacts but push nothing back, so bullets pass through the zones.
            f.IsSensor = true;
        }
        for (var i = 0; i < GameBoardLayout.Bullets; i++)
        {
            var (x, y) = GameBoardLayout.Spawn(_rng);
            // The extra draw lowers each start by up to 9 units, which spreads the bullets over
            // the height from the first step instead of dropping them in one cloud. It also takes
            // one more random number per bullet, so reordering the draws changes all later
            // positions.
            var bullet = _world.CreateBody(new Vector2(x, y - 9f * (float)_rng.NextDouble()), 0f, BodyType.Dynamic);
            var f = bullet.CreateCircle(GameBoardLayout.BulletRadius, 1f);
            f.Restitution = BoardContent.BulletBounciness;
            f.Friction = BoardContent.BulletFriction;
            bullet.FixedRotation = true;
            // Must follow both the fixture and FixedRotation, since each of them makes Aether
            // recompute the mass from the density.
            bullet.Mass = BoardContent.BulletMass;
            bullet.LinearDamping = BoardContent.BulletLinearDrag;
            bullet.IsBullet = continuous;
            _bullets.Add(bullet);
        }
        _world.ContactManager.BeginContact = OnBegin;
        _world.ContactManager.EndContact = OnEnd;
    }

    public int Hits { get; private set; }

    public int TriggerEntries { get; private set; }

    /// <summary>
    /// Advances the simulation by the given number of steps without recycling, and returns whole
    /// bytes per step. The count must not be zero, as it is the divisor.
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
        // Recycled bullets return to the plain spawn area, without the lowering used at
        // construction, and start again from rest.
        foreach (var bullet in _bullets)
        {
            if (bullet.Position.Y >= GameBoardLayout.RecycleBelow)
                continue;
            var (x, y) = GameBoardLayout.Spawn(_rng);
            bullet.SetTransform(new Vector2(x, y), 0f);
            bullet.LinearVelocity = Vector2.Zero;
        }
        _world.Step(1f / 60f);
    }

    /// <summary>
    /// Everything that involves no sensor is a hit, whether with a peg, a wall or another bullet.
    /// Returning true leaves the contact enabled.
    /// </summary>
    private bool OnBegin(Contact contact)
    {
        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
            TriggerEntries++;
        else
            Hits++;
        return true;
    }

    /// <summary>
    /// Ended contacts are received but not counted; only beginnings feed the two totals.
    /// </summary>
    private static void OnEnd(Contact contact)
    {
    }
}
