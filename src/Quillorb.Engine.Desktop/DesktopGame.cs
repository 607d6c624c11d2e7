/*
 * Runs the engine inside a MonoGame window. Initialize measures the play field, creates the
 * engine, lets the host attach its back ends and then boots the game. After that, Update paces the
 * loop, feeds in size and input and runs one engine frame, while Draw renders into the field,
 * fills the bars around it and handles the frame limit and screenshot. Both share _field, which
 * UpdateField refits to the back buffer, and _framesRun, which counts completed engine frames. An
 * exception in either goes to Stop, which records it in Failure and exits.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Hosting;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quillorb.Engine.Desktop;

/// <summary>The MonoGame game the desktop host runs: window, input, pacing, one engine frame per update, drawing.</summary>
internal sealed class DesktopGame : Game
{
    private static readonly XnaColor s_barColour = new(12, 14, 24);

    private readonly DesktopHostOptions _options;
    private readonly Action<EngineContext> _boot;
    private readonly GraphicsDeviceManager _graphics;
    private readonly HashSet<Keys> _heldKeys = new();
    private readonly Stopwatch _wallClock = new();
    private readonly Dictionary<int, List<ScriptedClick>> _clicksByFrame = new();
    private EngineContext? _engine;
    private PlayField _field;
    /// <summary>
    /// Start of the previous frame in _wallClock ticks; -1 means no frame has run yet, which both
    /// the pacing and the delta check for.
    /// </summary>
    private long _lastFrameTicks = -1;
    private int _framesRun;
    /// <summary>
    /// Starts at a position no real mouse reports, so the first read is passed to the engine.
    /// </summary>
    private Point _lastMouse = new(int.MinValue, int.MinValue);
    private readonly bool[] _lastButtons = new bool[3];
    /// <summary>
    /// True between a scripted press and its release at the end of the same Update.
    /// </summary>
    private bool _scriptedButtonDown;
    private int _windowedWidth;
    private int _windowedHeight;
    /// <summary>
    /// Holds the delegate so that passing it to DrawStep does not allocate a new one each frame.
    /// </summary>
    private readonly Action _drawEngine;

    public DesktopGame(DesktopHostOptions options, Action<EngineContext> boot)
    {
        _options = options;
        _boot = boot;
        _drawEngine = DrawEngine;
        // With vertical sync off here and the fixed time step off below, MonoGame does not hold
        // the loop back, so PaceFrame alone sets the rate. HardwareModeSwitch off makes full
        // screen a borderless window instead of a display mode change.
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = false,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title ?? options.App?.Name ?? "";
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        _windowedWidth = options.Width;
        _windowedHeight = options.Height;
        // Groups the clicks by frame number so each Update needs only one lookup.
        foreach (var click in options.Clicks)
        {
            if (!_clicksByFrame.TryGetValue(click.Frame, out var list))
                _clicksByFrame[click.Frame] = list = new List<ScriptedClick>();
            list.Add(click);
        }
    }

    /// <summary>True once the first frame has run (failures before that are start-up failures).</summary>
    public bool Started { get; private set; }

    /// <summary>True once the window and the graphics device exist (failures before that mean no usable display).</summary>
    public bool DeviceCreated { get; private set; }

    /// <summary>Set when the game stops because something failed; the host turns it into the exit code.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Set when the requested screenshot could not be written (already said in the log).</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>The drawing of one frame into the play field; set by the host once the device exists.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Called when the device exists, before the first frame.</summary>
    public Action<GraphicsDevice, EngineContext>? DeviceReady { get; set; }

    /// <summary>Called after each engine frame (back ends that need pumping).</summary>
    public Action<EngineContext>? AfterFrame { get; set; }

    public EngineContext Engine => _engine ?? throw new InvalidOperationException("The engine starts with the game.");

    protected override void Initialize()
    {
        // The order matters: the field needs the back buffer, the engine needs the field's size,
        // and DeviceReady must attach the back ends before _boot runs game code that may use them.
        base.Initialize();
        DeviceCreated = true;
        UpdateField();
        _engine = new EngineContext(_field.Width, _field.Height);
        _engine.ExceptionReporter = static (e, where) => Log.Exception(e, where);
        DeviceReady?.Invoke(GraphicsDevice, _engine);
        _boot(_engine);
    }

    protected override void Update(GameTime gameTime)
    {
        try
        {
            var engine = Engine;
            PaceFrame(engine.Clock.TargetFrameRate);
            _options.FrameStarting?.Invoke();
            // Read after the wait and the FrameStarting callback, so delta spans from one frame
            // start to the next, waiting included. The first frame has no predecessor and takes
            // 1/60 s.
            var now = _wallClock.ElapsedTicks;
            var delta = _lastFrameTicks < 0 ? 1f / 60f : (float)((now - _lastFrameTicks) / (double)Stopwatch.Frequency);
            _lastFrameTicks = now;

            // Refitted each frame so that a resized window reaches the engine, and the mouse
            // mapping below, before the frame runs.
            UpdateField();
            engine.ScreenWidth = _field.Width;
            engine.ScreenHeight = _field.Height;
            ReadMouse(engine);
            // Frames count from 1, matching the scripted clicks. _framesRun takes the new number
            // only after RunFrame and AfterFrame succeed.
            var frame = _framesRun + 1;
            // Comes after ReadMouse so the scripted position wins over a real mouse movement in
            // the same frame.
            PressScriptedClicks(engine, frame);

            engine.RunFrame(delta);
            AfterFrame?.Invoke(engine);
            _framesRun = frame;
            Started = true;

            // Released only after RunFrame, so the engine sees the button held for one whole
            // frame.
            if (_scriptedButtonDown)
            {
                _scriptedButtonDown = false;
                engine.Input.SetMouseButton(0, false);
            }
        }
        catch (Exception e)
        {
            Stop(e);
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        try
        {
            var device = GraphicsDevice;
            // The full viewport covers the bars as well when clearing; the engine then draws in
            // the field's rectangle only.
            device.Viewport = new Viewport(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
            device.Clear(s_barColour);
            device.Viewport = new Viewport(_field.X, _field.Y, _field.Width, _field.Height);
            if (_options.DrawStep is { } step)
                step(device, _drawEngine);
            else
                DrawEngine();
            // Restores the full viewport, so the screenshot and base.Draw do not run with the
            // field's smaller one.
            device.Viewport = new Viewport(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);

            // Checked here and not in Update, so the last frame has been drawn before it is saved
            // and the game exits. Without a frame limit the pattern does not match and the game
            // keeps running.
            if (_options.Frames is { } last && _framesRun >= last)
            {
                if (_options.ScreenshotPath is { } path)
                {
                    try
                    {
                        Screenshot.SaveBackBuffer(device, path);
                        Log.Info($"Screenshot saved to {Path.GetFullPath(path)} after frame {_framesRun}.");
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        // A full disk or a folder gone since start-up; the run itself went well.
                        Log.Error($"The screenshot could not be saved to {Path.GetFullPath(path)}: {e.Message}");
                        // Kept apart from Failure, so the host can tell a failed save from a
                        // failed run. Other exception types reach the outer catch and do stop the
                        // run as a failure.
                        ScreenshotFailed = true;
                    }
                }
                Exit();
            }
        }
        catch (Exception e)
        {
            Stop(e);
        }

        base.Draw(gameTime);
    }

    private void DrawEngine() => Renderer?.DrawFrame(Engine, _field.Width, _field.Height);

    private void Stop(Exception e)
    {
        // Keeps the first exception: Exit lets the current tick finish, so a Draw following a
        // failed Update could otherwise replace the real cause.
        Failure ??= e;
        Exit();
    }

    private void UpdateField()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _field = PlayField.Fit(pp.BackBufferWidth, pp.BackBufferHeight, _options.Aspect);
    }

    // Spin-free waiting would need a timer the platform does not give us; sleeping whole milliseconds and
    // yielding the last stretch keeps 60 fps steady without burning a core.
    private void PaceFrame(int targetFrameRate)
    {
        // The first call only starts the clock, so the first frame is not delayed.
        if (!_wallClock.IsRunning)
        {
            _wallClock.Start();
            return;
        }
        // A target of zero or less means no limit.
        if (targetFrameRate <= 0 || _lastFrameTicks < 0)
            return;
        // Counted from the previous frame's start, so its own work uses up part of the interval.
        // With 10,000,000 ticks a second and a target of 60, the next frame is due 166,666 ticks
        // later; if that has passed, the loop returns at once.
        var due = _lastFrameTicks + Stopwatch.Frequency / targetFrameRate;
        while (true)
        {
            var left = due - _wallClock.ElapsedTicks;
            if (left <= 0)
                return;
            var leftMs = left * 1000.0 / Stopwatch.Frequency;
            // Sleep(1) can take longer than a millisecond, so the last 2 ms are spent yielding to
            // avoid overshooting.
            if (leftMs > 2.0)
                Thread.Sleep(1);
            else
                Thread.Yield();
        }
    }

    private void ReadMouse(EngineContext engine)
    {
        var mouse = Mouse.GetState(Window);
        // Only movement is passed on, so a scripted position holds until the real mouse moves.
        if (mouse.Position != _lastMouse)
        {
            _lastMouse = mouse.Position;
            engine.Input.SetMousePosition(_field.ToField(mouse.X, mouse.Y));
        }
        if (mouse.ScrollWheelValue != _lastScroll)
        {
            // MonoGame reports a running total with 120 per wheel notch, so the difference is what
            // counts: from 240 to 480 gives 2, from 240 to 120 gives -1.
            engine.Input.AddScroll((mouse.ScrollWheelValue - _lastScroll) / 120f);
            _lastScroll = mouse.ScrollWheelValue;
        }
        SetButton(engine, 0, mouse.LeftButton == ButtonState.Pressed);
        SetButton(engine, 1, mouse.RightButton == ButtonState.Pressed);
        SetButton(engine, 2, mouse.MiddleButton == ButtonState.Pressed);
    }

    private int _lastScroll;

    // Only changes are passed on, so a scripted click is not undone by a mouse that did not move.
    private void SetButton(EngineContext engine, int button, bool held)
    {
        if (_lastButtons[button] == held)
            return;
        _lastButtons[button] = held;
        engine.Input.SetMouseButton(button, held);
    }

    private void PressScriptedClicks(EngineContext engine, int frame)
    {
        if (!_clicksByFrame.TryGetValue(frame, out var clicks))
            return;
        var click = clicks[0];
        // Scales the fractions to field pixels: X 0.5 in a field 540 wide gives 270.
        engine.Input.SetMousePosition(new System.Numerics.Vector2(click.X * _field.Width, click.Y * _field.Height));
        engine.Input.SetMouseButton(0, true);
        _scriptedButtonDown = true;
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        // The platform repeats KeyDown while a key is held; the engine wants one press.
        if (!_heldKeys.Add(e.Key))
            return;
        if (e.Key == Keys.F11 || (e.Key == Keys.Enter && (_heldKeys.Contains(Keys.LeftAlt) || _heldKeys.Contains(Keys.RightAlt))))
        {
            ToggleFullScreen();
            // Alt+Enter ends here so the game does not also see an Enter press; F11 carries on to
            // the key mapping.
            if (e.Key == Keys.Enter)
                return;
        }
        var key = KeyMap.ToEngine(e.Key);
        // Window events may arrive before Initialize has created the engine, hence the null check.
        if (key != Input.Key.None)
            _engine?.Input.SetKeyDown(key);
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        // Forgetting the key lets its next KeyDown count as a new press.
        _heldKeys.Remove(e.Key);
        var key = KeyMap.ToEngine(e.Key);
        if (key != Input.Key.None)
            _engine?.Input.SetKeyUp(key);
    }

    private void ToggleFullScreen()
    {
        if (!_graphics.IsFullScreen)
        {
            // Remembers the current window size, including any resizing by the user, so leaving
            // full screen can restore it.
            _windowedWidth = Window.ClientBounds.Width;
            _windowedHeight = Window.ClientBounds.Height;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedWidth;
            _graphics.PreferredBackBufferHeight = _windowedHeight;
        }
        // The settings above take effect only here; the next UpdateField then fits the field to
        // the new back buffer.
        _graphics.ApplyChanges();
        Log.Info(_graphics.IsFullScreen ? "Fullscreen on." : "Fullscreen off.");
    }
}
