using System.Numerics;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>Single-coordinate edits of 3D vectors used by the hand rig.</summary>
public static class VectorExtensions
{
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 Inverse(this Vector3 v) => new(1f / v.X, 1f / v.Y, 1f / v.Z);
}
