using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Quillorb.Engine.Physics;

/// <summary>
/// Aether state with no public setter that has to go back to what a new body or fixture holds when a kept
/// one is reused: the public setters of the filter act on the fixture's body, which a kept fixture lacks;
/// and the capacity of a list Aether grows with no public say in it.
/// </summary>
internal static class AetherFields
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionCategories")]
    public static extern ref Category CollisionCategories(Fixture fixture);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collidesWith")]
    public static extern ref Category CollidesWith(Fixture fixture);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionGroup")]
    public static extern ref short CollisionGroup(Fixture fixture);

    /// <summary>The list behind <see cref="World.BodyList"/>, for its capacity only (World.Add grows it).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    public static extern ref List<Body> Bodies(BodyCollection bodies);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    public static extern ref Sweep Sweep(Body body);

    /// <summary>The body's place in the last island it was solved in (read only after being set again, but a new body holds 0).</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandIndex")]
    public static extern void SetIslandIndex(Body body, int value);
}
