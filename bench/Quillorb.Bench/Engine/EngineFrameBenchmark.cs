/*
 * Puts a fixed load on a headless host and passes it to FrameBench.Measure, which runs 120 warm-up
 * frames before timing. Spinners change their transform in each update, the tweens come from
 * TweenLoad, and the delays stay pending throughout.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tasks;

namespace Quillorb.Bench.Engine;

/// <summary>
/// The engine's steady-state frame: 2,000 objects with a per-frame component, 500 running tweens and
/// 200 pending delays. Nothing is created or started once measuring begins.
/// </summary>
public static class EngineFrameBenchmark
{
    public static FrameBench.Result Run(int frames = 2000, int objects = 2000, int tweens = 500, int delays = 200)
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            for (var i = 0; i < objects; i++)
            {
                var go = new GameObject("spinner");
                // Rows of 50 by integer division: object 123 sits at (23, 2).
                go.Transform.Position = new Vector3(i % 50, i / 50, 0);
                go.AddComponent<Spinner>();
            }
            TweenLoad.Start(tweens);
            for (var i = 0; i < delays; i++)
                LongDelay().Forget();
        });
        return FrameBench.Measure("engine frame (2000 objects, 500 tweens, 200 delays)", host, 120, frames);
    }

    /// <summary>
    /// An hour far outlasts the default 2,120 frames, about 35 s at 1/60 s each, so no delay
    /// completes while measuring.
    /// </summary>
    private static async Task LongDelay() => await Wait.Seconds(3600f);

    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void OnUpdate()
        {
            _angle += 90f * Quillorb.Engine.Time.GameTime.DeltaTime;
            Transform.LocalRotation = _angle;
        }
    }
}
