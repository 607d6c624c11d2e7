using System.Globalization;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Reads the desktop host's flags (anything else is an unknown flag):
/// <c>--size WxH</c>, <c>--frames N</c>, <c>--screenshot PATH.png</c> (needs <c>--frames</c>),
/// <c>--click X,Y@FRAME</c> (play-field fractions 0..1 from the bottom-left; repeatable).
/// </summary>
public static class DesktopCommandLine
{
    /// <summary>Largest window side accepted by <c>--size</c>.</summary>
    public const int MaxSide = 7680;

    /// <summary>Largest window area accepted by <c>--size</c> (an 8K screen): the back buffers grow with it.</summary>
    public const long MaxPixels = 7680L * 4320L;

    private const int MinSide = 64;

    /// <summary>Flags the host reads, each with its one line of help.</summary>
    private static readonly (string Flag, string Value, string Help)[] s_flags =
    [
        ("--size", "WxH", "initial window size in pixels (default 540x960)"),
        ("--frames", "N", "exit with code 0 after N frames"),
        ("--screenshot", "PATH.png", "save the back buffer as PNG after the last frame (needs --frames)"),
        ("--click", "X,Y@FRAME", "click at play-field fractions X,Y (0..1, origin bottom-left) on frame FRAME"),
    ];

    /// <summary>
    /// The usage text for <c>--help</c> and usage errors of the program <paramref name="programName"/>: one
    /// line per flag, <paramref name="appFlags"/> (flags the program reads itself, such as a mode switch) and then the host's.
    /// </summary>
    public static string Usage(string programName, IReadOnlyList<(string Flag, string Help)>? appFlags = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(programName);
        appFlags ??= [];
        var all = appFlags.Select(f => (Name: f.Flag, f.Help))
            .Concat(s_flags.Select(f => (Name: $"{f.Flag} {f.Value}", f.Help)))
            .ToList();
        var text = new System.Text.StringBuilder("usage: ").Append(programName);
        foreach (var (name, _) in all)
            text.Append(" [").Append(name).Append(']');
        text.Append("...");
        foreach (var (name, help) in all)
            text.Append('\n').Append("  ").Append(name.PadRight(19)).Append("  ").Append(help);
        return text.ToString();
    }

    /// <summary>
    /// Parses <paramref name="args"/>; on failure returns false with a message naming the bad flag.
    /// <c>--help</c> returns false with an empty message.
    /// </summary>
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

            if (!s_flags.Any(f => f.Flag == flag))
            {
                error = $"unknown flag '{flag}'";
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
                        error = $"--size expects WxH with each side {MinSide}..{MaxSide} and no more pixels than {MaxSide}x4320, got '{value}'";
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
                    if (Directory.Exists(value) || value.EndsWith('/') || value.EndsWith(Path.DirectorySeparatorChar))
                    {
                        error = $"--screenshot expects a file path, got the folder '{value}'";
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
            && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide
            && (long)width * height <= MaxPixels;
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
        // NaN fails every comparison, so test for the range rather than against it.
        if (!(x is >= 0f and <= 1f) || !(y is >= 0f and <= 1f) || frame < 1)
            return false;
        click = new ScriptedClick(x, y, frame);
        return true;
    }
}
