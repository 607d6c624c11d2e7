/*
 * Returns changed copies of vectors passed by value, so the caller's own vector stays as it was
 * unless the result is assigned back.
 */
using System.Numerics;

/// <summary>Vector copies with one component changed.</summary>
public static class ExtensionMethods
{
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    /// <summary>
    /// Widens two components to three: (3, 4) with z 5 gives (3, 4, 5).
    /// </summary>
    public static Vector3 WithZ(this Vector2 v, float z) => new(v.X, v.Y, z);

    /// <summary>Each component truncated toward zero.</summary>
    public static Vector3 NormalizeD(this Vector3 v) => new(MathF.Truncate(v.X), MathF.Truncate(v.Y), MathF.Truncate(v.Z));
}
