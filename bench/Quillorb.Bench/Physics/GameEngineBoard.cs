/*
 * Builds the game's board inside a headless host and advances it one frame at a time for the
 * benchmark. The constructor lays down pegs, walls and trigger boxes, then adds the bullets with
 * values copied from the game's template. Step puts finished bullets back at the top before it
 * runs a frame, and the counting components gather the hits and zone entries that the two totals
 * add up. One seeded generator serves both the constructor and Step, so the order of its draws
 * decides where every bullet goes.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Bench.Physics;

/// <summary>The game's board on our physics layer, with the game's own bullet template, stepped by a headless host.</summary>
internal sealed class GameEngineBoard
{
    private readonly HeadlessHost _host = new();
    private readonly List<Rigidbody> _bullets = new();
    private readonly List<PegHitCounter> _hitCounters = new();
    private readonly List<ZoneCounter> _triggers = new();
    private readonly Random _rng = new(1234);

    public GameEngineBoard(bool continuous)
    {
        _host.Run(() =>
        {
            var physics = EngineContext.Current.Physics;
            // Bullets must also collide with one another, or the load would be only bullets
            // against the board.
            physics.SetLayerCollision(BoardLayers.Bullet, BoardLayers.Bullet, true);
            var pegMaterial = new PhysicsMaterial(BoardContent.PegBounciness, BoardContent.PegFriction);
            foreach (var (x, y) in GameBoardLayout.Pegs())
            {
                var peg = new GameObject("peg") { Layer = BoardLayers.Board };
                peg.Transform.Position = new Vector3(x, y, 0f);
                var c = peg.AddComponent<CircleCollider>();
                c.Radius = GameBoardLayout.PegRadius;
                c.Material = pegMaterial;
            }
            var wallMaterial = new PhysicsMaterial(BoardContent.WallBounciness, 0.05f);
            foreach (var (x, y, w, h) in GameBoardLayout.Walls())
            {
                var wall = new GameObject("wall") { Layer = BoardLayers.Board };
                wall.Transform.Position = new Vector3(x, y, 0f);
                var box = wall.AddComponent<BoxCollider>();
                box.Size = new Vector2(w, h);
                box.Material = wallMaterial;
            }
            foreach (var (x, y, w, h) in GameBoardLayout.Triggers())
            {
                var zone = new GameObject("zone") { Layer = BoardLayers.Board };
                zone.Transform.Position = new Vector3(x, y, 0f);
                var box = zone.AddComponent<BoxCollider>();
                box.Size = new Vector2(w, h);
                box.IsTrigger = true;
                _triggers.Add(zone.AddComponent<ZoneCounter>());
            }
            // The game's template, without its view and game logic: only what the physics sees.
            var template = BoardContent.CreateBulletTemplate();
            // The flag overrides the template's detection mode; otherwise bullets keep the mode
            // the game gives them.
            var mode = continuous ? CollisionDetectionMode.Continuous : template.GetComponent<Rigidbody>()!.CollisionDetection;
            for (var i = 0; i < GameBoardLayout.Bullets; i++)
            {
                var (x, y) = GameBoardLayout.Spawn(_rng);
                var bullet = new GameObject("bullet") { Layer = template.Layer };
                // Spawn gives a height from 3.9 to 5.3, and the extra draw lowers it by up to 9,
                // so the bullets start spread over the board. A spawn at 4.6 with a draw of 0.5
                // starts at 0.1.
                bullet.Transform.Position = new Vector3(x, y - 9f * (float)_rng.NextDouble(), 0f);
                // The collider below takes the template's unscaled radius, so this scale makes the
                // bullet its real size. It must match the 0.85 in GameBoardLayout.BulletRadius.
                bullet.Transform.LocalScale = new Vector3(0.85f);
                var source = template.GetComponent<Rigidbody>()!;
                var rb = bullet.AddComponent<Rigidbody>();
                rb.Mass = source.Mass;
                rb.LinearDrag = source.LinearDrag;
                rb.FreezeRotation = source.FreezeRotation;
                rb.CollisionDetection = mode;
                rb.GravityScale = GameBoardLayout.GravityScale;
                var sourceCollider = template.GetComponent<CircleCollider>()!;
                var c = bullet.AddComponent<CircleCollider>();
                c.Radius = sourceCollider.Radius;
                c.Material = sourceCollider.Material;
                _hitCounters.Add(bullet.AddComponent<PegHitCounter>());
                _bullets.Add(rb);
            }
        });
    }

    public int Hits => _hitCounters.Sum(c => c.Hits);

    public int TriggerEntries => _triggers.Sum(z => z.Entered);

    /// <summary>Bytes allocated by one bare physics step (no frame around it).</summary>
    public long MeasureStepAllocation(int steps)
    {
        // Physics is called here without the host's frame around it, so the engine has to be made
        // current first.
        _host.Engine.MakeCurrent();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
            _host.Engine.Physics.Step(1f / 60f);
        // Integer division drops the remainder, so 119 bytes over 120 steps reads as 0. The step
        // count must not be zero.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / steps;
    }

    /// <summary>Recycles bullets that reached the finish (through the transform, as game code would), then runs one frame.</summary>
    public void Step()
    {
        _host.Engine.MakeCurrent();
        foreach (var rb in _bullets)
        {
            if (rb.Position.Y >= GameBoardLayout.RecycleBelow)
                continue;
            var (x, y) = GameBoardLayout.Spawn(_rng);
            rb.Transform.Position = new Vector3(x, y, 0f);
            // Without this a recycled bullet would start again with the speed of its last fall.
            rb.Velocity = Vector2.Zero;
        }
        _host.Step();
    }
}
