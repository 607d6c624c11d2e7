/*
 * Starts the real game on a headless host with a prepared save, and probes its allocations twice:
 * at the menu, then after the start button's handler and 400 more steps. Probe first measures
 * whole engine steps, then splits drawing by graphic, renderer and pass, and finally splits the
 * update hooks by component type. The measured calls really run, so the game state moves on while
 * it is probed. Both probes share one host, and the second continues from where the first left it.
 */
using System.Reflection;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Bench.Engine;

/// <summary>
/// Finds what allocates in the real game scene, headless: each frame step alone, the drawing (into a back
/// end that keeps nothing), and every component's update by type. Runs at the menu and during play.
/// </summary>
internal static class GameAllocationProbe
{
    public static void Run()
    {
        // A fresh folder for each run keeps the probe away from existing saves and from other
        // runs.
        var folder = Path.Combine(Path.GetTempPath(), "quillorb-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Written before Start, which receives this folder as its DataFolder.
        File.WriteAllText(Path.Combine(folder, GamePlatform.SaveFileName), "{ \"LevelIndex\": 1, \"LevelNumber\": 2 }");
        var host = new HeadlessHost { ThrowOnException = true };
        host.Run(() => QuillorbGame.Start(host.Engine, new GameOptions { DataFolder = folder }));
        // Waits for the level scene, where the menu is probed, then gives it 300 more steps to
        // settle.
        host.StepUntil(() => host.Engine.Scenes.ActiveScene.BuildIndex == CoreConstants.Scene.GAME_LEVEL_INDEX, 600);
        host.Step(300);
        Console.WriteLine("== menu");
        Probe(host);
        host.Run(() => Services.UI.Get<MainMenuUI>().OnStartButtonClicked());
        host.Step(400);
        Console.WriteLine("== play");
        Probe(host);
        host.Engine.Shutdown();
    }

    /// <summary>
    /// Measure makes 120 calls for each row, so "frame" alone advances the game by two seconds, and
    /// the rows after it run single steps out of their usual frame order.
    /// </summary>
    private static void Probe(HeadlessHost host)
    {
        var e = host.Engine;
        var backend = new NullRenderBackend();
        Measure(host, "frame", () => e.RunFrame(1f / 60f));
        Measure(host, "draw", () => e.Render.Draw(backend));
        Measure(host, "updates", () => e.World.RunUpdates());
        Measure(host, "late", () => e.World.RunLateUpdates());
        Measure(host, "tweens", () => e.Tweens.Update(0.016f, 0.016f));
        Measure(host, "animation", () => e.Animation.Update(0.016f));
        Measure(host, "particles", () => e.Particles.Update(0.016f));
        Measure(host, "events", () => e.Events.Process());
        Measure(host, "scheduler", () => e.Scheduler.RunDue());
        Measure(host, "physics", () => e.Physics.Step(1f / 60f));
        Measure(host, "input", () => e.Input.Snapshot());
        Measure(host, "audio", () => e.Audio.Update());
        Measure(host, "starts", () => e.World.RunStarts());
        Measure(host, "destroys", () => e.World.RunDeferredDestroys());
        Measure(host, "scenes", () => e.Scenes.RunPending());
        // Enters and leaves the context at once, so the figure is the cost of the pair.
        Measure(host, "context", () => e.Scheduler.EnterContext().Dispose());
        Measure(host, "physics hooks", () => e.World.RunPhysicsStepHooks());

        // Bytes per frame by kind; items that share a key are added together.
        var drawBytes = new Dictionary<string, long>();
        host.Run(() =>
        {
            var context = new Quillorb.Engine.UI.UiDrawContext(backend);
            // Images also carry their type and object name in the key, so a costly one can be
            // found in the scene.
            foreach (var g in GameObject.FindObjectsOfType<Quillorb.Engine.UI.Graphic>())
                Count(drawBytes, "graphic " + g.GetType().Name + (g is Quillorb.Engine.UI.Image im ? " " + im.Type + " " + g.GameObject.Name : ""), () => g.Draw(context));
            foreach (var r in GameObject.FindObjectsOfType<Renderer>())
                Count(drawBytes, "renderer " + r.GetType().Name, () => r.Draw(backend));
            Count(drawBytes, "draw list", e.Render.BuildDrawList);
            // The copy keeps the loop valid if a callback changes the pass list. Passes whose
            // names start with "canvas" are summed in one row.
            foreach (var pass in e.Render.ScreenPasses.ToArray())
                Count(drawBytes, "pass " + (pass.Name.StartsWith("canvas") ? "canvas" : pass.Name), () => pass.DrawCallback(backend));
            foreach (var c in GameObject.FindObjectsOfType<Quillorb.Engine.UI.Canvas>())
                Count(drawBytes, "layout", c.RefreshLayout);
        });
        foreach (var kv in drawBytes.Where(kv => kv.Value > 0).OrderByDescending(kv => kv.Value))
            Console.WriteLine($"  draw {kv.Key}: {kv.Value} bytes/frame");

        // These lists are private, so they are fetched by field name. Renaming a field in
        // ObjectWorld still compiles, but GetField then returns null and this line throws.
        var update = (List<Component>)typeof(ObjectWorld).GetField("_update", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(e.World)!;
        var late = (List<Component>)typeof(ObjectWorld).GetField("_lateUpdate", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(e.World)!;
        foreach (var (list, hookName) in new[] { (update, "OnUpdate"), (late, "OnLateUpdate") })
        {
            var byType = new Dictionary<string, long>();
            host.Run(() =>
            {
                // Updates may create or remove components, so the loop walks a copy.
                foreach (var c in list.ToArray())
                {
                    if (!c.IsActiveAndEnabled)
                        continue;
                    // A bound delegate calls the hook directly; going through MethodInfo.Invoke
                    // could add allocations of its own to the count.
                    var method = c.GetType().GetMethod(hookName, BindingFlags.NonPublic | BindingFlags.Instance)!;
                    var call = (Action)Delegate.CreateDelegate(typeof(Action), c, method);
                    for (var i = 0; i < 5; i++)
                        call();
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    for (var i = 0; i < 20; i++)
                        call();
                    var key = c.GetType().Name;
                    // Adds this component's mean to its type's total, so a row covers all active
                    // components of that type. Integer division rounds down: 120 bytes over 20
                    // calls add 6, while fewer than 20 bytes add nothing.
                    byType[key] = byType.GetValueOrDefault(key) + (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
                }
            });
            foreach (var kv in byType.Where(kv => kv.Value > 0).OrderByDescending(kv => kv.Value))
                Console.WriteLine($"  {hookName} {kv.Key}: {kv.Value} bytes/call");
        }
    }

    /// <summary>
    /// Runs the action once unmeasured, then adds the mean of ten runs to the key. Two items of 48
    /// and 32 bytes under one key give 80.
    /// </summary>
    private static void Count(Dictionary<string, long> bytes, string key, Action a)
    {
        a();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            a();
        bytes[key] = bytes.GetValueOrDefault(key) + (GC.GetAllocatedBytesForCurrentThread() - before) / 10;
    }

    /// <summary>
    /// Both the warm-up and the measured calls happen inside a single Run, so the cost of entering
    /// Run is not counted.
    /// </summary>
    private static void Measure(HeadlessHost host, string name, Action a)
    {
        host.Run(() =>
        {
            for (var i = 0; i < 20; i++)
                a();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
                a();
            Console.WriteLine($"{name}: {(GC.GetAllocatedBytesForCurrentThread() - before) / 100.0} bytes/call");
        });
    }
}
