using Quillorb.Engine.Desktop;

namespace Quillorb.Bench.Window;

/// <summary>The game as its entry names it to the desktop host, for benches that open the window themselves.</summary>
internal static class GameApp
{
    public static DesktopApp Desktop { get; } = new(QuillorbGame.AppName, QuillorbGame.DataFolderVariable, QuillorbGame.LogFileName);
}
