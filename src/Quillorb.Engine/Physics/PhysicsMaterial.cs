namespace Quillorb.Engine.Physics;

/// <summary>
/// Surface of a collider: how much it bounces and how much it grips. Shared by reference between the
/// colliders that use it (template copies share their source's material); a collider reads it when its
/// shape is built or when it is assigned again.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>Creates a material.</summary>
    public PhysicsMaterial(float bounciness = 0f, float friction = 0.4f)
    {
        Bounciness = bounciness;
        Friction = friction;
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (keeps all its speed); the livelier of two surfaces wins.</summary>
    public float Bounciness { get; set; }

    /// <summary>Coulomb friction, usually 0..1; two surfaces mix as the square root of the product.</summary>
    public float Friction { get; set; }
}
