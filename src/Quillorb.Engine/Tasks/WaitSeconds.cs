namespace Quillorb.Engine.Tasks;

/// <summary>
/// Yielded from a routine: resumes it once <see cref="Seconds"/> of scaled time have passed (never in the
/// same frame). Holds no progress, so one instance can be yielded again and again.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait must be a finite number of seconds, zero or more.");
        Seconds = seconds;
    }

    /// <summary>Scaled seconds to wait.</summary>
    public float Seconds { get; }
}
