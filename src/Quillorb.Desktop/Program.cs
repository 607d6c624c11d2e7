using Quillorb;
using Quillorb.Desktop.Demo;
using Quillorb.Engine.Desktop;

// The game by default; `--demo` shows the engine showcase instead.
(string Flag, string Help)[] ownFlags = [("--demo", "show the engine showcase instead of the game")];
var demo = args.Contains("--demo");
var hostArgs = args.Where(a => a != "--demo").ToArray();
// The showcase runs as the game does: same window title, data folder and log.
var app = new DesktopApp(QuillorbGame.AppName, QuillorbGame.DataFolderVariable, QuillorbGame.LogFileName);
if (!demo)
    QuillorbGame.Prepare();
return demo
    ? DesktopHost.RunFromCommandLine(hostArgs, app, DemoScene.Boot, ownFlags)
    : DesktopHost.RunFromCommandLine(hostArgs, app, (engine, host) => QuillorbGame.Start(engine, new GameOptions { Haptics = host.Haptics }), ownFlags);
