/*
 * Copies X and Y between the two vector types with no scaling or axis flip.
 */
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Quillorb.Engine.Physics;

/// <summary>Conversions between our vectors and Aether's.</summary>
internal static class AetherConvert
{
    /// <summary>
    /// Multiply degrees by this to get radians: 90 becomes about 1.5708.
    /// </summary>
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(this NVector2 v) => new(v.X, v.Y);

    public static NVector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
