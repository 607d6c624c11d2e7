using System.Numerics;

namespace Quillorb.Engine.Physics;

/// <summary>
/// What a collider is told about a solid contact, from its own side: the other collider and body, where
/// they touched and how fast they met. Contact points, normal and velocity are taken when the contact
/// began; an exit carries only the other side.
/// </summary>
public readonly struct Collision
{
    private readonly Vector2 _point0;
    private readonly Vector2 _point1;

    internal Collision(Collider other, Vector2 normal, Vector2 point0, Vector2 point1, int contactCount, Vector2 relativeVelocity)
    {
        Collider = other;
        Normal = normal;
        _point0 = point0;
        _point1 = point1;
        ContactCount = contactCount;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider (it may be destroyed by now in an exit: test it with <c>if (collider)</c>).</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's rigidbody, or null for a static collider without one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other collider's object.</summary>
    public Objects.GameObject GameObject => Collider.GameObject;

    /// <summary>Number of contact points (0 for exits and for the rare touch that reported none, else 1 or 2).</summary>
    public int ContactCount { get; }

    /// <summary>The first contact point in world space (zero when there is none).</summary>
    public Vector2 ContactPoint => _point0;

    /// <summary>Contact point <paramref name="index"/> (0 or 1) in world space.</summary>
    public Vector2 GetContact(int index) => index switch
    {
        0 when ContactCount > 0 => _point0,
        1 when ContactCount > 1 => _point1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"This contact has {ContactCount} point(s)."),
    };

    /// <summary>Unit normal of the contact, pointing from this collider toward the other.</summary>
    public Vector2 Normal { get; }

    /// <summary>This body's velocity minus the other's when they first touched.</summary>
    public Vector2 RelativeVelocity { get; }
}
