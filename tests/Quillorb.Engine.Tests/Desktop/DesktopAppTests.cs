/*
 * Checks that constructing a DesktopApp throws ArgumentException for a blank name and for a log
 * name that is empty or contains a folder.
 */
using Quillorb.Engine.Desktop;

namespace Quillorb.Engine.Tests.Desktop;

public sealed class DesktopAppTests
{
    [Theory]
    [InlineData("", "game.log")]
    [InlineData(" ", "game.log")]
    [InlineData("Game", "")]
    [InlineData("Game", "logs/game.log")]
    [InlineData("Game", "../game.log")]
    public void An_app_needs_a_name_and_a_plain_log_file_name(string name, string log)
    {
        Assert.Throws<ArgumentException>(() => new DesktopApp(name, "GAME_DATA_DIR", log));
    }
}
