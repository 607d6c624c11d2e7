namespace Quillorb.Engine.Time;

/// <summary>
/// The engine's clock, advanced once per frame by the host with the raw frame delta. Scaled time is
/// unscaled time × <see cref="TimeScale"/>; a time scale of 0 freezes scaled time (and so physics, scaled
/// tweens and delays). Also holds the fixed physics step accumulator.
/// </summary>
public sealed class Clock
{
    private float _accumulator;

    /// <summary>Largest frame delta taken, so a stall does not make one giant step.</summary>
    public float MaxDelta { get; set; } = 0.1f;

    /// <summary>Multiplier from unscaled to scaled time; 0 freezes scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale cannot be negative.") : value;
    }
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of this frame (clamped to <see cref="MaxDelta"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Frames begun since start (1 during the first frame).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Length of one physics step, in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Most physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>The frame rate the desktop host aims for (0 = as fast as possible).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Step 2 of the frame: takes the raw delta and advances both time bases.</summary>
    internal void BeginFrame(float rawDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = Math.Clamp(rawDelta, 0f, MaxDelta);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTimeSinceStart += UnscaledDeltaTime;
        TimeSinceStart += DeltaTime;
        _accumulator += DeltaTime;
    }

    /// <summary>How many fixed steps this frame owes; consumes them from the accumulator.</summary>
    internal int TakePhysicsSteps()
    {
        var steps = 0;
        // A tiny epsilon keeps 1/60 frames from alternating 0 and 2 steps through rounding.
        while (_accumulator + 1e-6f >= FixedDeltaTime && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator > FixedDeltaTime)
            _accumulator = 0f;
        return steps;
    }
}
