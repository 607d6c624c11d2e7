using Quillorb.Engine.Assets;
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
    /// The whole life of a desktop run of <paramref name="app"/> from <c>Main</c>: reads the flags
    /// (<see cref="DesktopCommandLine"/>), sets up the log in the app's data folder, runs <paramref name="boot"/>
    /// once the window and the engine exist, and returns the process exit code. <paramref name="appFlags"/> are
    /// flags the program took out of <paramref name="args"/> itself, listed by <c>--help</c>.
    /// </summary>
    public static int RunFromCommandLine(string[] args, DesktopApp app, Action<EngineContext> boot, IReadOnlyList<(string Flag, string Help)>? appFlags = null)
    {
        ArgumentNullException.ThrowIfNull(boot);
        return RunFromCommandLine(args, app, (engine, _) => boot(engine), appFlags);
    }

    /// <summary>As <see cref="RunFromCommandLine(string[], DesktopApp, Action{EngineContext}, IReadOnlyList{ValueTuple{string, string}})"/>, also handing the boot the host (for its <see cref="Haptics"/>).</summary>
    public static int RunFromCommandLine(string[] args, DesktopApp app, Action<EngineContext, DesktopHost> boot, IReadOnlyList<(string Flag, string Help)>? appFlags = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(boot);
        if (!DesktopCommandLine.TryParse(args, out var options, out var error))
        {
            if (string.IsNullOrEmpty(error))
            {
                Console.Out.WriteLine(DesktopCommandLine.Usage(app.Name, appFlags));
                return ExitOk;
            }
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopCommandLine.Usage(app.Name, appFlags));
            return ExitUsage;
        }
        options.App = app;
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
        ConfigureLog(_options.App);

        if (OperatingSystem.IsLinux() && DisplayProbe.Problem() is { } noDisplay)
            return NoDisplay(noDisplay);

        // A picture that cannot be written must fail now, not after the whole run.
        if (_options.ScreenshotPath is { } shot && Screenshot.CheckWritable(shot) is { } unwritable)
        {
            Console.Error.WriteLine($"--screenshot: {unwritable}");
            return ExitUsage;
        }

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
            // A closed window ends the run: destroyed hooks run and the save gets its last write.
            if (game.Failure is null)
                game.Engine.Shutdown();
            backends.Dispose();
        }
        catch (Exception e) when (game is null || !game.Started)
        {
            if (game is null || !game.DeviceCreated ? LooksLikeNoDisplay(e) : false)
                return NoDisplay(e.GetBaseException().Message);
            // A broken asset is the designer's to fix: the file and field say it all, a stack trace would not help.
            if (AssetFailure(e) is { } asset)
            {
                Log.Error($"The game failed to start: {asset.Message}");
                return ExitFailure;
            }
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
        return game.ScreenshotFailed ? ExitFailure : ExitOk;
    }

    private static AssetException? AssetFailure(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is AssetException asset)
                return asset;
        }
        return null;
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

    private static void ConfigureLog(DesktopApp? app)
    {
        if (app is null)
            return;
        try
        {
            var folder = DataFolder.Resolve(app.Name, app.DataFolderVariable);
            Log.Configure(Path.Combine(folder, app.LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"No user data folder, logging to the console only: {e.Message}");
        }
    }
}
