using Quillorb.Bench;
using Quillorb.Bench.Engine;

// Frame benchmarks (headless, except drawing, which needs a display): `dotnet run -c Release --project bench/Quillorb.Bench -- <name>`.
var which = args.Length > 0 ? args[0] : "engine";
switch (which)
{
    case "engine":
        Console.WriteLine(EngineFrameBenchmark.Run());
        break;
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
    case "alloc-probe":
        AllocationProbe.Run();
        break;
    case "soak":
        return Quillorb.Bench.Soak.SoakRun.Run(args[1..]);
    case "bullets":
        return Quillorb.Bench.Board.BulletLoadBenchmark.Run(args[1..]);
    case "throw":
        Console.WriteLine(Quillorb.Bench.Board.WorstThrowBenchmark.Run());
        break;
    default:
        Console.Error.WriteLine($"Unknown benchmark \"{which}\". Known: engine, engine-parts, physics, drawing, alloc-probe, throw, bullets, soak.");
        return 2;
}
return 0;
