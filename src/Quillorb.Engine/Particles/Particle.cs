using System.Numerics;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Particles;

/// <summary>One live particle, in world units. Read by renderers; owned by its effect.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public Color StartColor;

    /// <summary>Age over lifetime, 0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
