namespace Quillorb.Engine.Tasks;

/// <summary>Yielded from a routine: like <see cref="WaitSeconds"/> but in unscaled time (runs on at time scale 0).</summary>
public sealed class WaitSecondsUnscaled
{
    public WaitSecondsUnscaled(float seconds)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait must be a finite number of seconds, zero or more.");
        Seconds = seconds;
    }

    /// <summary>Unscaled seconds to wait.</summary>
    public float Seconds { get; }
}
