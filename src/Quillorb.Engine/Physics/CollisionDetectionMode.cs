namespace Quillorb.Engine.Physics;

/// <summary>Whether a fast body is swept against other moving bodies to stop it passing through them.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Position checked at the end of every step.</summary>
    Discrete,

    /// <summary>Swept against dynamic bodies too (costs more).</summary>
    Continuous,
}
