using Quillorb.Desktop.Demo;
using Quillorb.Engine.Desktop;
using Quillorb.Engine.Hosting;

// `--demo` runs the engine showcase; without it the game runs. Until the game has a boot of its own,
// the showcase stands in for it.
Action<EngineContext>? gameBoot = null;
var demo = args.Contains("--demo");
var hostArgs = args.Where(a => a != "--demo").ToArray();
return DesktopHost.RunFromCommandLine(hostArgs, demo || gameBoot is null ? DemoScene.Boot : gameBoot);
