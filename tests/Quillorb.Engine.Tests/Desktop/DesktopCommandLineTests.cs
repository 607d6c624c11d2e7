/*
 * Checks how DesktopCommandLine.TryParse turns arguments into options, and the exact wording of
 * its errors and of the usage text. TryParse returns true with a null error on success, and false
 * with one error line on a bad command line. A request for help also returns false, but with an
 * empty error.
 */
using Quillorb.Engine.Desktop;

namespace Quillorb.Engine.Tests.Desktop;

public sealed class DesktopCommandLineTests
{
    /// <summary>
    /// --demo is refused because the parser knows only its own flags; a program's own flag appears
    /// only in the usage text. In the row 7680x7680 each side is allowed, but 58,982,400 pixels
    /// exceed the 33,177,600 of 7680x4320.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        // command line, the error line
        { "--bogus", "unknown flag '--bogus'" },
        { "--bogus 3", "unknown flag '--bogus'" },
        { "--frames 5 --demo", "unknown flag '--demo'" },
        { "--frames", "--frames needs a value" },
        { "--frames 0", "--frames expects a whole number of at least 1, got '0'" },
        { "--click NaN,NaN@1", "--click expects X,Y@FRAME with X and Y in 0..1 and FRAME at least 1, got 'NaN,NaN@1'" },
        { "--click 0.5,Infinity@1", "--click expects X,Y@FRAME with X and Y in 0..1 and FRAME at least 1, got '0.5,Infinity@1'" },
        { "--click 1.5,0.5@1", "--click expects X,Y@FRAME with X and Y in 0..1 and FRAME at least 1, got '1.5,0.5@1'" },
        { "--size 16384x16384", "--size expects WxH with each side 64..7680 and no more pixels than 7680x4320, got '16384x16384'" },
        { "--size 7680x7680", "--size expects WxH with each side 64..7680 and no more pixels than 7680x4320, got '7680x7680'" },
        { "--size 63x500", "--size expects WxH with each side 64..7680 and no more pixels than 7680x4320, got '63x500'" },
        { "--screenshot x.png", "--screenshot needs --frames N (the frame after which the picture is taken)" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_command_line_is_refused_with_the_flag_named(string line, string expected)
    {
        // Splitting at single spaces means that no value in the table can itself contain a space.
        Assert.False(DesktopCommandLine.TryParse(line.Split(' '), out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void A_screenshot_path_that_is_a_folder_is_refused_before_the_run()
    {
        using var folder = new TempFolder();

        Assert.False(DesktopCommandLine.TryParse(["--frames", "3", "--screenshot", folder.Path], out _, out var error));
        Assert.Equal($"--screenshot expects a file path, got the folder '{folder.Path}'", error);
        // No folder "shots" is created here: the trailing slash alone must be enough to refuse the
        // path.
        Assert.False(DesktopCommandLine.TryParse(["--frames", "3", "--screenshot", "shots/"], out _, out _));
    }

    [Fact]
    public void Good_flags_fill_the_options()
    {
        // The values sit on the limits: the largest size allowed, and clicks at 0 and 1. --click
        // may be repeated, and its clicks keep their order.
        Assert.True(DesktopCommandLine.TryParse(
            ["--size", "7680x4320", "--frames", "90", "--screenshot", "a.png", "--click", "0,1@2", "--click", "0.5,0.25@30"],
            out var options, out var error));

        Assert.Null(error);
        Assert.Equal((7680, 4320, 90, "a.png"), (options.Width, options.Height, options.Frames, options.ScreenshotPath));
        Assert.Equal([new ScriptedClick(0f, 1f, 2), new ScriptedClick(0.5f, 0.25f, 30)], options.Clicks);
    }

    [Fact]
    public void Help_is_no_error_and_lists_every_flag_with_the_programs_own()
    {
        Assert.False(DesktopCommandLine.TryParse(["--frames", "3", "--help"], out _, out var error));
        // The empty error is how a caller tells help from a mistake, since both return false.
        Assert.Equal("", error);

        var usage = DesktopCommandLine.Usage("Quillorb", [("--demo", "show the engine showcase instead of the game")]);

        var lines = usage.Split('\n');
        Assert.Equal("usage: Quillorb [--demo] [--size WxH] [--frames N] [--screenshot PATH.png] [--click X,Y@FRAME]...", lines[0]);
        Assert.Equal("  --demo               show the engine showcase instead of the game", lines[1]);
        // Takes the first word of each line after the usage line. The program's own flags come
        // first, and the order is part of the check.
        Assert.Equal(["--demo", "--size", "--frames", "--screenshot", "--click"], lines.Skip(1).Select(l => l.Trim().Split(' ')[0]));
    }
}
