using System.Globalization;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Reads the desktop host's flags:
/// <c>--size WxH</c>, <c>--frames N</c>, <c>--screenshot PATH.png</c> (needs <c>--frames</c>),
/// <c>--click X,Y@FRAME</c> (play-field fractions 0..1 from the bottom-left; repeatable).
/// </summary>
public static class DesktopCommandLine
{
    /// <summary>One line per flag, for <c>--help</c> and usage errors.</summary>
    public const string Usage =
        "usage: Quillorb [--size WxH] [--frames N] [--screenshot PATH.png] [--click X,Y@FRAME]...\n" +
        "  --size WxH           initial window size in pixels (default 540x960)\n" +
        "  --frames N           exit with code 0 after N frames\n" +
        "  --screenshot PATH    save the back buffer as PNG after the last frame (needs --frames)\n" +
        "  --click X,Y@FRAME    click at play-field fractions X,Y (0..1, origin bottom-left) on frame FRAME";

    /// <summary>Parses <paramref name="args"/>; on failure returns false with a message naming the bad flag.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopHostOptions options, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new DesktopHostOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            if (flag is "--help" or "-h")
            {
                error = "";
                return false;
            }

            if (i + 1 >= args.Count)
            {
                error = $"{flag} needs a value";
                return false;
            }

            var value = args[++i];
            switch (flag)
            {
                case "--size":
                    if (!TryParseSize(value, out var w, out var h))
                    {
                        error = $"--size expects WxH with both at least 64, got '{value}'";
                        return false;
                    }
                    options.Width = w;
                    options.Height = h;
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames expects a whole number of at least 1, got '{value}'";
                        return false;
                    }
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--screenshot expects a file path";
                        return false;
                    }
                    options.ScreenshotPath = value;
                    break;
                case "--click":
                    if (!TryParseClick(value, out var click))
                    {
                        error = $"--click expects X,Y@FRAME with X and Y in 0..1 and FRAME at least 1, got '{value}'";
                        return false;
                    }
                    options.Clicks.Add(click);
                    break;
                default:
                    error = $"unknown flag '{flag}'";
                    return false;
            }
        }

        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            error = "--screenshot needs --frames N (the frame after which the picture is taken)";
            return false;
        }

        return true;
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var parts = value.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 64 && height >= 64 && width <= 16384 && height <= 16384;
    }

    private static bool TryParseClick(string value, out ScriptedClick click)
    {
        click = default;
        var at = value.Split('@');
        if (at.Length != 2)
            return false;
        var xy = at[0].Split(',');
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !int.TryParse(at[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            return false;
        if (x is < 0f or > 1f || y is < 0f or > 1f || frame < 1)
            return false;
        click = new ScriptedClick(x, y, frame);
        return true;
    }
}
