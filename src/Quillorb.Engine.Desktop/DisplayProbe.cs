using System.Runtime.InteropServices;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Finds out on Linux, before a window is asked for, whether the display the environment names is really
/// there. Without one, SDL falls back to drawing nowhere and the game would run unseen.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can be shown, or null when a display answers (or the check cannot tell).</summary>
    public static string? Problem()
    {
        var x = Variable("DISPLAY");
        var wayland = Variable("WAYLAND_DISPLAY");
        if (x is null && wayland is null)
            return "neither DISPLAY nor WAYLAND_DISPLAY is set";
        // A driver chosen by hand is the user's business.
        if (Variable("SDL_VIDEODRIVER") is { } driver && driver is not ("x11" or "wayland"))
            return null;
        if (wayland is not null && WaylandSocketExists(wayland))
            return null;
        if (x is not null)
        {
            var answers = XServerAnswers(x);
            if (answers != false)
                return null;
        }

        var names = new List<string>();
        if (x is not null)
            names.Add($"no X server answers on DISPLAY '{x}'");
        if (wayland is not null)
            names.Add($"no Wayland compositor listens on WAYLAND_DISPLAY '{wayland}'");
        return string.Join(" and ", names);
    }

    private static string? Variable(string name) =>
        Environment.GetEnvironmentVariable(name) is { Length: > 0 } value ? value : null;

    private static bool WaylandSocketExists(string display)
    {
        if (Path.IsPathRooted(display))
            return File.Exists(display);
        return Variable("XDG_RUNTIME_DIR") is { } runtime && File.Exists(Path.Combine(runtime, display));
    }

    // Null when Xlib is not installed: then SDL has no X11 either and reports that itself.
    private static bool? XServerAnswers(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
                return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
