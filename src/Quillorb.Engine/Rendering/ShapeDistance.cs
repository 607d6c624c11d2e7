using System.Numerics;

namespace Quillorb.Engine.Rendering;

/// <summary>Signed distances (negative inside) to shapes, in pixels; the painter turns them into coverage.</summary>
public static class ShapeDistance
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A close approximation, exact on the axes.</summary>
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = p - centre;
        var k0 = (q / radii).Length();
        if (k0 < 1e-6f)
            return -MathF.Min(radii.X, radii.Y);
        var k1 = (q / (radii * radii)).Length();
        return k0 * (k0 - 1f) / k1;
    }

    /// <summary>Rectangle from (x, y) of size (w, h) with corners rounded by <paramref name="radius"/>.</summary>
    public static float RoundedRect(Vector2 p, float x, float y, float w, float h, float radius)
    {
        var half = new Vector2(w, h) * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - new Vector2(x, y) - half) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Distance to the segment a–b minus half the thickness: a capsule.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        var len2 = ba.LengthSquared();
        var h = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
        return (pa - ba * h).Length() - thickness * 0.5f;
    }

    /// <summary>Any simple polygon (either winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Coverage of a pixel by a shape whose edge is <paramref name="distance"/> away (1 px soft edge).</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
}
