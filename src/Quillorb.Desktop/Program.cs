using Quillorb;
using Quillorb.Desktop.Demo;
using Quillorb.Engine.Desktop;

// The game by default; `--demo` shows the engine showcase instead.
(string Flag, string Help)[] ownFlags = [("--demo", "show the engine showcase instead of the game")];
var demo = args.Contains("--demo");
var hostArgs = args.Where(a => a != "--demo").ToArray();
if (!demo)
    QuillorbGame.Prepare();
return demo
    ? DesktopHost.RunFromCommandLine(hostArgs, DemoScene.Boot, ownFlags)
    : DesktopHost.RunFromCommandLine(hostArgs, (engine, host) => QuillorbGame.Start(engine, new GameOptions { Haptics = host.Haptics }), ownFlags);
