using System.Numerics;
using System.Runtime.CompilerServices;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Game.Tests;

using Camera = Quillorb.Engine.Rendering.Camera;

/// <summary>
/// A test's scene on a headless host of its own, so its engine and game run are nobody else's: set it up
/// (the fixture's own builders, run with the engine current), step it until what the test waits for holds,
/// then assert on what is there. Disposing shuts the engine down.
/// </summary>
internal abstract class SceneFixture : IDisposable
{
    protected SceneFixture(float frameDelta = 1f / 60f, int seed = 1, int screenWidth = 1080, int screenHeight = 1920)
    {
        Host = new HeadlessHost(frameDelta, screenWidth, screenHeight, seed);
        GameRun.Begin(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public EngineContext Engine => Host.Engine;

    /// <summary>Runs <paramref name="action"/> with this scene's engine current.</summary>
    public void Run(Action action) => Host.Run(action);

    public T Run<T>(Func<T> action)
    {
        T result = default!;
        Host.Run(() => result = action());
        return result;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Frames <see cref="StepUntil"/> steps at most unless told.</summary>
    protected virtual int StepLimit => 600;

    /// <summary>
    /// Steps frame by frame until <paramref name="condition"/> holds (read after each frame) and returns the frames it took; fails the test when it still does not after
    /// <paramref name="maxFrames"/> frames, saying what (<paramref name="describe"/>, else the condition's text).
    /// </summary>
    public int StepUntil(Func<bool> condition, int? maxFrames = null, Func<string>? describe = null,
        [CallerArgumentExpression(nameof(condition))] string conditionText = "")
    {
        var limit = maxFrames ?? StepLimit;
        for (var frame = 1; frame <= limit; frame++)
        {
            Host.Step();
            if (condition())
                return frame;
        }
        var what = describe is null ? $"still not so: {conditionText}" : describe();
        Assert.Fail($"After {limit} frames ({limit * Host.FrameDelta:0.###} s), {what}");
        return limit;
    }

    /// <summary>Where <paramref name="world"/> is on screen through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world) => Run(() =>
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("The scene has no main camera.");
        var s = camera.WorldToScreenPoint(world with { Z = 0f });
        return new Vector2(s.X, s.Y);
    });

    /// <summary>A tap at a world point: pressed for the next frame, released after it.</summary>
    public void TapWorld(Vector3 world) => Host.Tap(ScreenOf(world));

    /// <summary>The portrait camera over the board and the lane, as the game scene places it.</summary>
    protected static Camera BuildBoardCamera()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 12.75f;
        cameraObject.Transform.Position = new Vector3(0f, 5.25f, -10f);
        return camera;
    }

    public virtual void Dispose()
    {
        if (!Host.Engine.IsShutDown)
            Host.Run(Host.Engine.Shutdown);
    }
}
