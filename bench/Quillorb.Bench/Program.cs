/*
 * Picks a benchmark by the first argument, with "engine" as the default, and hands the remaining
 * arguments to those that take them. Some branches return the benchmark's own exit code; the
 * others print or run and then fall through to 0. An unknown name goes to the error stream and
 * gives 2.
 */
using Quillorb.Bench;
using Quillorb.Bench.Engine;

// Frame benchmarks (headless, except drawing, which needs a display): `dotnet run -c Release --project bench/Quillorb.Bench -- <name>`.
var which = args.Length > 0 ? args[0] : "engine";
switch (which)
{
    case "engine":
        Console.WriteLine(EngineFrameBenchmark.Run());
        break;
    // The first run has no objects, tweens or delays and serves as the base. Each later run
    // switches one of them back on, so its cost is its figure minus the base.
    case "engine-parts":
        Console.WriteLine(EngineFrameBenchmark.Run(objects: 0, tweens: 0, delays: 0));
        Console.WriteLine(EngineFrameBenchmark.Run(tweens: 0, delays: 0));
        Console.WriteLine(EngineFrameBenchmark.Run(objects: 0, delays: 0));
        Console.WriteLine(EngineFrameBenchmark.Run(objects: 0, tweens: 0));
        break;
    case "physics":
        return Quillorb.Bench.Physics.PhysicsBoardBenchmark.Run(args[1..]);
    case "drawing":
        return Quillorb.Bench.Drawing.DrawingBenchmark.Run(args[1..]);
    case "window":
        return Quillorb.Bench.Window.WindowBenchmark.Run(args[1..]);
    case "level":
        return Quillorb.Bench.Board.LevelFramesBenchmark.Run(args[1..]);
    case "startup":
        return Quillorb.Bench.Window.StartupBenchmark.Run(args[1..]);
    case "startup-child":
        return Quillorb.Bench.Window.StartupBenchmark.RunChild(args.Length > 1 ? args[1] : "game");
    case "alloc-probe":
        if (args.Length > 1 && args[1] == "game")
            GameAllocationProbe.Run();
        else
            AllocationProbe.Run();
        break;
    case "alloc-play":
        return PlayAllocationProbe.Run(args[1..]);
    case "soak":
        return Quillorb.Bench.Soak.SoakRun.Run(args[1..]);
    case "savekill":
        return Quillorb.Bench.Saves.SaveKillLoop.Run(args[1..]);
    // Started by the savekill loop as a process of its own, which runs until it is killed. It
    // needs the data folder as its argument.
    case "savechild":
        return Quillorb.Bench.Saves.SaveChild.Run(args[1..]);
    case "bullets":
        return Quillorb.Bench.Board.BulletLoadBenchmark.Run(args[1..]);
    case "throw":
        Console.WriteLine(Quillorb.Bench.Board.WorstThrowBenchmark.Run());
        break;
    default:
        // The two child commands are left out of this list, as other benchmarks start them.
        Console.Error.WriteLine($"Unknown benchmark \"{which}\". Known: engine, engine-parts, physics, drawing, window, startup, level, alloc-probe, alloc-play, throw, bullets, soak, savekill.");
        return 2;
}
return 0;
