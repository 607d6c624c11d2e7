namespace Quillorb.Engine.Tasks;

/// <summary>Yielded from a routine: resumes it once <see cref="Condition"/> holds, polled once per frame from the next frame on.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
    }

    /// <summary>Polled in step 5; an exception from it ends the routine and is reported.</summary>
    public Func<bool> Condition { get; }
}
