using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Time;

/// <summary>Static view of the current engine's <see cref="Clock"/>, for game code.</summary>
public static class GameTime
{
    private static Clock C => EngineContext.Current.Clock;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float DeltaTime => C.DeltaTime;

    /// <summary>Unscaled seconds of this frame.</summary>
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)C.TimeSinceStart;

    /// <summary>Unscaled seconds since start.</summary>
    public static float UnscaledTimeSinceStart => (float)C.UnscaledTimeSinceStart;

    /// <summary>Scale from unscaled to scaled time (0 freezes the game).</summary>
    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    /// <summary>Frame rate target of the desktop host.</summary>
    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }

    /// <summary>Length of a physics step in scaled seconds.</summary>
    public static float FixedDeltaTime => C.FixedDeltaTime;

    /// <summary>Frames begun since start.</summary>
    public static long FrameCount => C.FrameCount;
}
