namespace Quillorb.Engine.Physics;

/// <summary>How a rigidbody moves.</summary>
public enum BodyType
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or its transform; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves by itself.</summary>
    Static,
}
