using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Storage;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Runs the engine in a desktop window on MonoGame: a resizable window letterboxed to a portrait play field,
/// keyboard and mouse input (the held left button is touch 0), fullscreen on F11 or Alt+Enter, one engine
/// frame per update and then the drawing, audio and gamepad rumble. The only code that calls MonoGame.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>Exit code of a normal end (window closed, or the requested frames ran).</summary>
    public const int ExitOk = 0;

    /// <summary>Exit code when the game failed while running.</summary>
    public const int ExitFailure = 1;

    /// <summary>Exit code when no window can be opened (no display).</summary>
    public const int ExitNoDisplay = 2;

    /// <summary>Exit code for a bad command line.</summary>
    public const int ExitUsage = 64;

    private readonly DesktopHostOptions _options;

    /// <summary>The gamepad rumble of this host; hand it to the game's vibration service.</summary>
    public GamePadHaptics Haptics { get; } = new();

    public DesktopHost(DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
    }

    /// <summary>
    /// The whole life of a desktop run from <c>Main</c>: reads the flags (<see cref="DesktopCommandLine"/>),
    /// sets up the log in the user data folder, runs <paramref name="boot"/> once the window and the engine
    /// exist, and returns the process exit code.
    /// </summary>
    public static int RunFromCommandLine(string[] args, Action<EngineContext> boot)
    {
        ArgumentNullException.ThrowIfNull(boot);
        return RunFromCommandLine(args, (engine, _) => boot(engine));
    }

    /// <summary>As <see cref="RunFromCommandLine(string[], Action{EngineContext})"/>, also handing the boot the host (for its <see cref="Haptics"/>).</summary>
    public static int RunFromCommandLine(string[] args, Action<EngineContext, DesktopHost> boot)
    {
        ArgumentNullException.ThrowIfNull(boot);
        if (!DesktopCommandLine.TryParse(args, out var options, out var error))
        {
            if (!string.IsNullOrEmpty(error))
                Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopCommandLine.Usage);
            return string.IsNullOrEmpty(error) ? ExitOk : ExitUsage;
        }
        var host = new DesktopHost(options);
        return host.Run(engine => boot(engine, host));
    }

    /// <summary>
    /// Opens the window and runs frames until the window closes or the requested frame count is reached.
    /// <paramref name="boot"/> is called with the new engine (current on this thread) before the first frame.
    /// Returns <see cref="ExitOk"/>, <see cref="ExitNoDisplay"/> (one clear line on stderr, no crash dump)
    /// or <see cref="ExitFailure"/>.
    /// </summary>
    public int Run(Action<EngineContext> boot)
    {
        ArgumentNullException.ThrowIfNull(boot);
        ConfigureLog();

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return NoDisplay("neither DISPLAY nor WAYLAND_DISPLAY is set");

        DesktopGame? game = null;
        try
        {
            // The font needs no device: it is read and parsed while the window opens, and the drawing code
            // is compiled meanwhile.
            var fonts = Task.Run(SystemFontFaces.Load);
            AheadCompiler.Start(typeof(DesktopHost).Assembly, typeof(FontStashSharp.FontSystem).Assembly, typeof(StbTrueTypeSharp.StbTrueType).Assembly);
            game = new DesktopGame(_options, boot);
            var backends = new DesktopBackends(game, Haptics, fonts);
            game.Run();
            backends.Dispose();
        }
        catch (Exception e) when (game is null || !game.Started)
        {
            if (game is null || !game.DeviceCreated ? LooksLikeNoDisplay(e) : false)
                return NoDisplay(e.GetBaseException().Message);
            Log.Exception(e, "The game failed to start");
            return ExitFailure;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped");
            return ExitFailure;
        }
        finally
        {
            game?.Dispose();
        }

        if (game.Failure is { } failure)
        {
            Log.Exception(failure, "The game stopped");
            return ExitFailure;
        }
        return ExitOk;
    }

    private static int NoDisplay(string why)
    {
        Console.Error.WriteLine($"No display available: {why}; set DISPLAY or run under xvfb-run.");
        return ExitNoDisplay;
    }

    // SDL and GL report a missing or unusable display through plain exceptions; these are the words they use.
    private static bool LooksLikeNoDisplay(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException or DllNotFoundException)
                return true;
            var m = x.Message;
            if (m.Contains("SDL", StringComparison.OrdinalIgnoreCase)
                || m.Contains("display", StringComparison.OrdinalIgnoreCase)
                || m.Contains("video", StringComparison.OrdinalIgnoreCase)
                || m.Contains("OpenGL", StringComparison.OrdinalIgnoreCase)
                || m.Contains("GL context", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static void ConfigureLog()
    {
        try
        {
            var folder = DataFolder.Resolve("Quillorb");
            Log.Configure(Path.Combine(folder, "quillorb.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"No user data folder, logging to the console only: {e.Message}");
        }
    }
}
