using System.Diagnostics;
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Bench.Board;

/// <summary>
/// The real game scene, headless, with the worst throw: a burst of five bullets dropped straight into the
/// ×5 zone (below the pegs, so none is turned aside), so that dozens of bullets are on the board at once,
/// then a tapped throw from the hand through the whole grid. Frames are timed until the board is empty.
/// </summary>
public static class WorstThrowBenchmark
{
    public static string Run(int throws = 5)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillorb-bench-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost { ThrowOnException = true };
        host.Run(() => QuillorbGame.Start(host.Engine, new GameOptions { DataFolder = folder }));
        host.StepUntil(() => host.Engine.Scenes.ActiveScene.BuildIndex == CoreConstants.Scene.GAME_LEVEL_INDEX, 600);
        host.Step(30);

        var times = new List<double>();
        long bytes = 0;
        var maxBullets = 0;
        var sw = new Stopwatch();
        for (var t = 0; t < throws; t++)
        {
            if (t == 0)
            {
                // The player's own throw through the grid.
                Vector2 screen = default;
                host.Run(() => screen = ToScreen(new Vector3(0f, 2f, 0f), host.Engine));
                host.Tap(screen);
                host.Step(10);
            }
            else
            {
                DropBurstIntoCentreZone(host);
            }
            var bullets = 0;
            var frames = 0;
            do
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                host.Step();
                sw.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                times.Add(sw.Elapsed.TotalMilliseconds);
                host.Run(() => bullets = GameObject.FindObjectsOfType<BulletController>().Count);
                maxBullets = Math.Max(maxBullets, bullets);
                frames++;
            }
            while (bullets > 0 && frames < 900);
            host.Step(60);
        }
        host.Engine.Shutdown();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }

        var sorted = times.OrderBy(x => x).ToArray();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"worst throw: {times.Average():0.000} ms/frame mean, {sorted[sorted.Length / 2]:0.000} median, {sorted[(int)(sorted.Length * 0.99)]:0.000} p99, " +
            $"{(double)bytes / times.Count:0} bytes/frame over {times.Count} frames, up to {maxBullets} bullets at once");
    }

    private static void DropBurstIntoCentreZone(HeadlessHost host)
    {
        for (var i = 0; i < 5; i++)
        {
            host.Run(() =>
            {
                var factory = GameObject.FindObjectOfType<BulletFactory>()!;
                var bullet = factory.SpawnBullet(new Vector2(-0.3f + 0.15f * i, -3.9f))!;
                bullet.Drop();
            });
            host.Step(6); // 0.1 s apart, as the hand throws them
        }
    }

    private static Vector2 ToScreen(Vector3 world, EngineContext engine)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
