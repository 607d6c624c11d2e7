using Quillorb.Engine.Animation;
using Quillorb.Engine.Audio;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Gui;
using Quillorb.Engine.Input;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Scenes;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Time;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Hosting;

/// <summary>
/// One running engine: the object world, scenes, clock, input, scheduler, tweens and the other systems,
/// and the frame loop that drives them. A host makes one, makes it current on its thread, and calls
/// <see cref="RunFrame"/> once per frame. Static facades (<see cref="GameTime"/>, <see cref="GameInput"/>,
/// <see cref="GameObject.Instantiate(GameObject)"/>…) reach the current engine of the calling thread.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? s_current;

    public EngineContext(int screenWidth = 1080, int screenHeight = 1920, int seed = Rng.DefaultSeed)
    {
        Random = new RandomSource(seed);
        Rng.Use(Random);
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        s_current = this;
        Clock = new Clock();
        Input = new InputState();
        World = new ObjectWorld(this);
        Scenes = new SceneManager(this);
        Scheduler = new FrameScheduler(this);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld(this);
        Events = new EventSystem(this);
        Animation = new AnimationSystem(this);
        Particles = new ParticleWorld(this);
        Audio = new AudioSystem(this);
        Render = new RenderSystem(this);
        Gui = new GuiSystem(this);
    }

    /// <summary>The engine of the calling thread; throws when none is current.</summary>
    public static EngineContext Current => s_current ?? throw new InvalidOperationException("No engine is running on this thread; create an EngineContext (or a host) first.");

    /// <summary>The engine of the calling thread, or null.</summary>
    public static EngineContext? CurrentOrNull => s_current;

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent()
    {
        s_current = this;
        Rng.Use(Random);
    }

    /// <summary>
    /// What the hosted program keeps for this engine's run (its own state, reached through this engine
    /// like everything else); the engine never looks inside.
    /// </summary>
    public object? HostState { get; set; }

    /// <summary>The seeded random source game code reaches through <see cref="Rng"/>.</summary>
    public RandomSource Random { get; }

    public Clock Clock { get; }
    public InputState Input { get; }
    public ObjectWorld World { get; }
    public SceneManager Scenes { get; }
    public FrameScheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public EventSystem Events { get; }
    public AnimationSystem Animation { get; }
    public ParticleWorld Particles { get; }
    public AudioSystem Audio { get; }

    /// <summary>Draws frames: world cameras, then screen passes (after the frame, called by the desktop host).</summary>
    public RenderSystem Render { get; }

    /// <summary>The immediate-mode debug GUI, drawn as the last screen pass.</summary>
    public GuiSystem Gui { get; }

    /// <summary>Size of the play field in pixels (what screen positions are measured in).</summary>
    public int ScreenWidth { get; set; }

    /// <summary>Size of the play field in pixels.</summary>
    public int ScreenHeight { get; set; }

    /// <summary>Where exceptions from hooks and scheduled work go; the host points it at the log.</summary>
    public Action<Exception, string> ExceptionReporter { get; set; } = static (e, where) => Log.Exception(e, where);

    /// <summary>Number of exceptions reported since start.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Reports an exception from one piece of work; the frame goes on.</summary>
    public void ReportException(Exception e, string where)
    {
        ExceptionCount++;
        ExceptionReporter(e, where);
    }

    /// <summary>
    /// Ends the run: destroys every object of every loaded scene at once (disabled, then destroyed hooks),
    /// so listeners on static notifications unsubscribe. Hosts call it when the window closes; tests call it
    /// before starting another engine in the same process.
    /// </summary>
    public void Shutdown()
    {
        MakeCurrent();
        foreach (var scene in Scenes.LoadedScenes.ToArray())
            World.DestroyScene(scene);
        IsShutDown = true;
        RaiseSettled();
    }

    /// <summary>
    /// Raised when the engine's work reaches a point where the game's state is whole: at the end of every
    /// frame, after <see cref="Boot"/> and after <see cref="Shutdown"/>. What must never see half an
    /// operation (the save) is written here.
    /// </summary>
    public event Action? Settled;

    private void RaiseSettled()
    {
        try
        {
            Settled?.Invoke();
        }
        catch (Exception e)
        {
            ReportException(e, "settled");
        }
    }

    /// <summary>True once <see cref="Shutdown"/> has run.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>
    /// Loads build scene <paramref name="buildIndex"/> as the first scene, makes it active, then runs the
    /// start-up hook once (after the first scene's objects exist, before any start hook).
    /// </summary>
    public void Boot(int buildIndex, Action? startupHook = null)
    {
        MakeCurrent();
        using var context = Scheduler.EnterContext();
        var scene = Scenes.LoadAdditive(buildIndex);
        Scenes.SetActiveScene(scene);
        startupHook?.Invoke();
        RaiseSettled();
    }

    /// <summary>
    /// Runs one frame, always in this order:
    /// 1. input snapshot (keys, mouse; the held left button as touch 0);
    /// 2. clock: scaled and unscaled delta (clamped), time since start;
    /// 3. physics: per fixed step owed in scaled time, the physics-step hooks, the world step, then the
    ///    contact and trigger events, copied out and delivered to both sides;
    /// 4. pointer events (screen UI, then world objects), start hooks of components not yet started, then
    ///    frame updates;
    /// 5. the scheduler (due continuations, waits and routines in registration order; what is added while it
    ///    drains waits for the next frame), then tweens (scaled, then unscaled),
    ///    then animators, particles and audio;
    /// 6. late updates;
    /// 7. deferred destroys (disabled, then destroyed hooks), then queued scene loads and unloads;
    /// 8. <see cref="Settled"/>.
    /// Drawing is the desktop host's, after this returns. The frame loop's synchronization
    /// context is current throughout, so awaits in game code resume in step 5.
    /// </summary>
    public void RunFrame(float rawDelta)
    {
        MakeCurrent();
        using var context = Scheduler.EnterContext();
        Input.Snapshot();
        Clock.BeginFrame(rawDelta);
        StepEnded?.Invoke("input");

        var steps = Clock.TakePhysicsSteps();
        for (var i = 0; i < steps; i++)
        {
            World.RunPhysicsStepHooks();
            StepEnded?.Invoke("physics hooks");
            Physics.Step(Clock.FixedDeltaTime);
            StepEnded?.Invoke("physics");
        }

        World.RunStarts();
        Events.Process();
        World.RunStarts();
        StepEnded?.Invoke("pointer and starts");
        World.RunUpdates();
        StepEnded?.Invoke("updates");

        Scheduler.RunDue();
        StepEnded?.Invoke("scheduler");
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        StepEnded?.Invoke("tweens");
        Animation.Update(Clock.DeltaTime);
        StepEnded?.Invoke("animation");
        Particles.Update(Clock.DeltaTime);
        StepEnded?.Invoke("particles");
        Audio.Update();
        StepEnded?.Invoke("audio");

        World.RunLateUpdates();
        StepEnded?.Invoke("late updates");

        World.RunDeferredDestroys();
        Scenes.RunPending();
        World.RunDeferredDestroys();
        StepEnded?.Invoke("destroys and scenes");
        RaiseSettled();
        StepEnded?.Invoke("settled");
    }

    /// <summary>Called after each step of <see cref="RunFrame"/> with the step's name, for benchmarks that split a frame's cost.</summary>
    internal Action<string>? StepEnded { get; set; }
}
