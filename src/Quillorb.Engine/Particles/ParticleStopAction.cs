namespace Quillorb.Engine.Particles;

/// <summary>What happens to the effect's object once it has finished (stopped or past its duration, with no particle left).</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>The effect's object is destroyed (at the end of that frame).</summary>
    Destroy,
    /// <summary>The effect's object is deactivated.</summary>
    Disable,
    /// <summary>
    /// The effect's object is deactivated at the end of that frame, where <see cref="Destroy"/> would have
    /// destroyed it: a copy kept for reuse ends as a one-off copy would.
    /// </summary>
    DisableAtEndOfFrame,
}
