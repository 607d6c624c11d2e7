namespace Quillorb.Engine.Physics;

/// <summary>How a moving body is kept from passing through what it should hit within one step.</summary>
public enum CollisionDetectionMode
{
    /// <summary>
    /// Swept against static and kinematic bodies, so it cannot pass through level geometry at any speed;
    /// against other dynamic bodies its position is checked at the end of each step.
    /// </summary>
    Discrete,

    /// <summary>Swept against other dynamic bodies too. Costs much more when many such bodies are close together.</summary>
    Continuous,
}
