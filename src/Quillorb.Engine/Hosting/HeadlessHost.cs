using System.Numerics;
using Quillorb.Engine.Input;

namespace Quillorb.Engine.Hosting;

/// <summary>
/// Runs the engine with no window and no audio: whole frames at a fixed delta, with scripted input.
/// Tests, benchmarks and soak runs use it. Exceptions reported by the engine are collected in
/// <see cref="Exceptions"/>; with <see cref="ThrowOnException"/> the first one fails the step that saw it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<Key> _releaseAfterFrame = new();
    private bool _releaseMouseAfterFrame;
    private Action? _stepOnce;

    public HeadlessHost(float frameDelta = 1f / 60f, int screenWidth = 1080, int screenHeight = 1920, int seed = 1)
    {
        if (frameDelta <= 0f)
            throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, "A frame must last some time.");
        FrameDelta = frameDelta;
        Engine = new EngineContext(screenWidth, screenHeight, seed);
        Engine.ExceptionReporter = (e, where) => Exceptions.Add(new EngineException(where, e));
    }

    /// <summary>The engine this host drives.</summary>
    public EngineContext Engine { get; }

    /// <summary>Seconds every frame lasts.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Exceptions reported by hooks and scheduled work, in order.</summary>
    public List<EngineException> Exceptions { get; } = new();

    /// <summary>When set, a step throws the first exception reported during it.</summary>
    public bool ThrowOnException { get; set; } = true;

    /// <summary>Frames run so far.</summary>
    public long Frame => Engine.Clock.FrameCount;

    /// <summary>Loads the first scene and runs the start-up hook (see <see cref="EngineContext.Boot"/>).</summary>
    public void Boot(int buildIndex, Action? startupHook = null) => Run(() => Engine.Boot(buildIndex, startupHook));

    /// <summary>Runs <paramref name="frames"/> whole frames.</summary>
    public void Step(int frames = 1)
    {
        _stepOnce ??= StepOnce;
        for (var i = 0; i < frames; i++)
            Run(_stepOnce);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f)));

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false when it never did within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition())
                return true;
        }
        return false;
    }

    /// <summary>Runs an action with this engine current (for setting up a test scene outside a frame).</summary>
    public void Run(Action action)
    {
        Engine.MakeCurrent();
        var before = Exceptions.Count;
        using (Engine.Scheduler.EnterContext())
            action();
        if (ThrowOnException && Exceptions.Count > before)
            throw Exceptions[before];
    }

    /// <summary>Presses a key for the next frame only.</summary>
    public void PressKey(Key key)
    {
        Engine.Input.SetKeyDown(key);
        _releaseAfterFrame.Add(key);
    }

    /// <summary>Holds a key down until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => Engine.Input.SetKeyDown(key);

    public void ReleaseKey(Key key) => Engine.Input.SetKeyUp(key);

    /// <summary>Moves the mouse (screen pixels, origin bottom-left).</summary>
    public void MoveMouse(Vector2 screen) => Engine.Input.SetMousePosition(screen);

    /// <summary>Presses the left button at <paramref name="screen"/> (touch 0 begins next frame).</summary>
    public void MouseDown(Vector2 screen)
    {
        MoveMouse(screen);
        Engine.Input.SetMouseButton(0, true);
    }

    /// <summary>Releases the left button.</summary>
    public void MouseUp() => Engine.Input.SetMouseButton(0, false);

    /// <summary>A tap: pressed for the next frame, released after it.</summary>
    public void Tap(Vector2 screen)
    {
        MouseDown(screen);
        _releaseMouseAfterFrame = true;
    }

    private void StepOnce()
    {
        Engine.RunFrame(FrameDelta);
        foreach (var key in _releaseAfterFrame)
            Engine.Input.SetKeyUp(key);
        _releaseAfterFrame.Clear();
        if (_releaseMouseAfterFrame)
        {
            _releaseMouseAfterFrame = false;
            MouseUp();
        }
    }
}
