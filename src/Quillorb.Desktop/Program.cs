using Quillorb;
using Quillorb.Desktop.Demo;
using Quillorb.Engine.Desktop;

// The game by default; `--demo` shows the engine showcase instead.
var demo = args.Contains("--demo");
var hostArgs = args.Where(a => a != "--demo").ToArray();
if (!demo)
    QuillorbGame.Prepare();
return demo
    ? DesktopHost.RunFromCommandLine(hostArgs, DemoScene.Boot)
    : DesktopHost.RunFromCommandLine(hostArgs, (engine, host) => QuillorbGame.Start(engine, new GameOptions { Haptics = host.Haptics }));
