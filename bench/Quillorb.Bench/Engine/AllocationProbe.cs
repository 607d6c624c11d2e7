/*
 * Prints the mean number of managed bytes that each step of an engine frame allocates per call.
 * Run settles a headless host, sends the steps one by one through Measure, and then measures whole
 * frames. MeasureSwitchCycles comes last because it adds objects to the same host, which would no
 * longer be idle for the earlier figures. The counter covers the calling thread only.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;

namespace Quillorb.Bench.Engine;

/// <summary>Finds which frame step allocates, by running each alone on an idle engine.</summary>
internal static class AllocationProbe
{
    public static void Run()
    {
        var host = new HeadlessHost();
        // These frames get start-up work out of the way before anything is counted.
        host.Step(200);
        var e = host.Engine;
        Measure("input", () => e.Input.Snapshot());
        Measure("clock", () => e.Clock.BeginFrame(1f / 60f));
        Measure("physics", () => e.Physics.Step(1f / 60f));
        Measure("starts", () => e.World.RunStarts());
        Measure("events", () => e.Events.Process());
        Measure("updates", () => e.World.RunUpdates());
        Measure("scheduler", () => e.Scheduler.RunDue());
        Measure("tweens", () => e.Tweens.Update(0.016f, 0.016f));
        Measure("animation", () => e.Animation.Update(0.016f));
        Measure("particles", () => e.Particles.Update(0.016f));
        Measure("audio", () => e.Audio.Update());
        Measure("late", () => e.World.RunLateUpdates());
        Measure("destroys", () => e.World.RunDeferredDestroys());
        Measure("scenes", () => e.Scenes.RunPending());
        Measure("frame", () => e.RunFrame(1f / 60f));
        Measure("host step", () => host.Step());
        MeasureSwitchCycles(host);
    }

    /// <summary>What physics costs when a pooled object is switched off and on again (no step between), or rescaled before a step.</summary>
    private static void MeasureSwitchCycles(HeadlessHost host)
    {
        // Filled inside the action below; the later lines rely on Run having executed it before
        // returning.
        GameObject mover = null!, still = null!;
        host.Run(() =>
        {
            mover = new GameObject("mover");
            mover.Transform.Position = new Vector3(0f, 2f, 0f);
            mover.AddComponent<Rigidbody>().GravityScale = 0f;
            mover.AddComponent<CircleCollider>().Radius = 0.25f;
            still = new GameObject("still");
            still.AddComponent<BoxCollider>().Size = new Vector2(4f, 0.5f);
        });
        // One full frame takes the new objects through their first steps, so that cost stays out
        // of the figures.
        host.Step();
        host.Run(() =>
        {
            Measure("switch off/on: rigidbody + circle", () => Cycle(mover));
            Measure("switch off/on: static box", () => Cycle(still));
            var scale = 1f;
            Measure("rescale: rigidbody + circle", () =>
            {
                // Flipping between 1 and 1.5 makes every call a real change of size. The exact
                // comparison holds because only these two literals are ever assigned.
                scale = scale == 1f ? 1.5f : 1f;
                mover.Transform.LocalScale = new Vector3(scale, scale, 1f);
                host.Engine.Physics.Step(1f / 60f);
            });
        });
    }

    /// <summary>
    /// Leaves the object active as it found it, so the call can be repeated any number of times.
    /// </summary>
    private static void Cycle(GameObject go)
    {
        go.SetActive(false);
        go.SetActive(true);
    }

    /// <summary>
    /// The first 100 calls absorb JIT work and buffer growth. The mean over the next 1,000 keeps
    /// its fraction, so a single 500-byte allocation among them shows as 0.5.
    /// </summary>
    private static void Measure(string name, Action a)
    {
        for (var i = 0; i < 100; i++)
            a();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            a();
        Console.WriteLine($"{name}: {(GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0} bytes/call");
    }
}
