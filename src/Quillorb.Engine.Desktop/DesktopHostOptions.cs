namespace Quillorb.Engine.Desktop;

/// <summary>What the desktop host is asked to do; made from the command line by <see cref="DesktopCommandLine"/>.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>The program run: window title, data folder and log file. Without one the log stays on the console.</summary>
    public DesktopApp? App { get; set; }

    /// <summary>Window title; null means the app's name.</summary>
    public string? Title { get; set; }

    /// <summary>Initial window client width in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Initial window client height in pixels.</summary>
    public int Height { get; set; } = 960;

    /// <summary>When set, the host exits with code 0 after this many frames (after the screenshot, if any).</summary>
    public int? Frames { get; set; }

    /// <summary>When set, the back buffer of the last frame (see <see cref="Frames"/>) is saved here as PNG.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Clicks played by the host itself, for tests.</summary>
    public List<ScriptedClick> Clicks { get; } = new();

    /// <summary>Play field width over height (portrait 9:16).</summary>
    public float Aspect { get; set; } = 9f / 16f;

    /// <summary>
    /// For benchmarks: called each frame in place of the engine's drawing, with the device and the engine's
    /// own draw step (viewport already on the play field), so the caller can time it or draw something else.
    /// </summary>
    internal Action<Microsoft.Xna.Framework.Graphics.GraphicsDevice, Action>? DrawStep { get; set; }

    /// <summary>For benchmarks: called at the start of each frame's work, after the pacing wait.</summary>
    internal Action? FrameStarting { get; set; }
}
