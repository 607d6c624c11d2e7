using Quillorb.Desktop.Demo;
using Quillorb.Engine.Desktop;

return DesktopHost.RunFromCommandLine(args, DemoScene.Boot);
