namespace Quillorb.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next step (cleared after it).</summary>
    Force,

    /// <summary>An instant change of momentum (mass × velocity change).</summary>
    Impulse,
}
