namespace Quillorb.Engine.Particles;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the effect's position, in any direction.</summary>
    Point,
    /// <summary>From inside a circle of the shape radius, outward from its centre.</summary>
    Circle,
    /// <summary>From inside the radius, within the cone angle around the effect's up direction.</summary>
    Cone,
}
