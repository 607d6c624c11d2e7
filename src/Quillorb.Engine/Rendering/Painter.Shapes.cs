using System.Numerics;

namespace Quillorb.Engine.Rendering;

// Antialiased shapes. Every method returns the painter for chaining.
public sealed partial class Painter
{
    public Painter FillCircle(float cx, float cy, float radius, Paint paint)
    {
        var c = new Vector2(cx, cy);
        return FillShape(p => ShapeDistance.Circle(p, c, radius), paint, cx - radius, cy - radius, cx + radius, cy + radius);
    }

    /// <summary>A ring centred on the circle of <paramref name="radius"/>, <paramref name="thickness"/> wide.</summary>
    public Painter StrokeCircle(float cx, float cy, float radius, float thickness, Paint paint)
    {
        var c = new Vector2(cx, cy);
        var half = thickness * 0.5f;
        var r = radius + half;
        return FillShape(p => MathF.Abs(ShapeDistance.Circle(p, c, radius)) - half, paint, cx - r, cy - r, cx + r, cy + r);
    }

    public Painter FillEllipse(float cx, float cy, float rx, float ry, Paint paint)
    {
        var c = new Vector2(cx, cy);
        var radii = new Vector2(rx, ry);
        return FillShape(p => ShapeDistance.Ellipse(p, c, radii), paint, cx - rx, cy - ry, cx + rx, cy + ry);
    }

    public Painter StrokeEllipse(float cx, float cy, float rx, float ry, float thickness, Paint paint)
    {
        var c = new Vector2(cx, cy);
        var radii = new Vector2(rx, ry);
        var half = thickness * 0.5f;
        return FillShape(p => MathF.Abs(ShapeDistance.Ellipse(p, c, radii)) - half, paint, cx - rx - half, cy - ry - half, cx + rx + half, cy + ry + half);
    }

    /// <summary>Rectangle with its top-left at (x, y); <paramref name="radius"/> 0 gives square corners.</summary>
    public Painter FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint) =>
        FillShape(p => ShapeDistance.RoundedRect(p, x, y, w, h, radius), paint, x, y, x + w, y + h);

    /// <summary>A border of <paramref name="thickness"/> just inside the rounded rectangle's edge.</summary>
    public Painter StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Paint paint)
    {
        var half = thickness * 0.5f;
        return FillShape(p => MathF.Abs(ShapeDistance.RoundedRect(p, x, y, w, h, radius) + half) - half, paint, x, y, x + w, y + h);
    }

    /// <summary>A line with round caps, <paramref name="thickness"/> wide.</summary>
    public Painter Line(Vector2 a, Vector2 b, float thickness, Paint paint)
    {
        var half = thickness * 0.5f;
        var min = Vector2.Min(a, b) - new Vector2(half);
        var max = Vector2.Max(a, b) + new Vector2(half);
        return FillShape(p => ShapeDistance.Capsule(p, a, b, thickness), paint, min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Any simple polygon (either winding); the points are copied.</summary>
    public Painter FillPolygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3)
            throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        var copy = points.ToArray();
        var min = copy[0];
        var max = copy[0];
        foreach (var v in copy)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        return FillShape(p => ShapeDistance.Polygon(p, copy), paint, min.X, min.Y, max.X, max.Y);
    }

    public Painter FillTriangle(Vector2 a, Vector2 b, Vector2 c, Paint paint) => FillPolygon([a, b, c], paint);

    /// <summary>A regular star or spiky crown: <paramref name="points"/> tips between two radii, first tip straight up.</summary>
    public Painter FillStar(float cx, float cy, int points, float outerRadius, float innerRadius, Paint paint, float rotationDegrees = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points, 2);
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var angle = (rotationDegrees - 90f) * MathF.PI / 180f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            v[i] = new Vector2(cx + MathF.Cos(angle) * r, cy + MathF.Sin(angle) * r);
        }
        return FillPolygon(v, paint);
    }

    /// <summary>A soft glow: <paramref name="color"/> at the centre fading smoothly to nothing at <paramref name="radius"/>.</summary>
    public Painter RadialGlow(float cx, float cy, float radius, Color color, float falloff = 2f)
    {
        var c = new Vector2(cx, cy);
        var ix0 = Math.Max(0, (int)(cx - radius));
        var iy0 = Math.Max(0, (int)(cy - radius));
        var ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + radius));
        var iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + radius));
        for (var y = iy0; y <= iy1; y++)
        {
            for (var x = ix0; x <= ix1; x++)
            {
                var t = 1f - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / radius;
                if (t > 0f)
                    Blend(x, y, color, MathF.Pow(t, falloff));
            }
        }
        return this;
    }
}
