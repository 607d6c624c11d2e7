using System.Numerics;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// What a <see cref="Painter"/> fills a shape with: a solid colour, a linear gradient between two
/// points, or a radial gradient. Coordinates are the painter's pixels (origin top-left, y down).
/// </summary>
public readonly struct Paint
{
    private readonly PaintKind _kind;
    private readonly Color _a;
    private readonly Color _b;
    private readonly Vector2 _p0;
    private readonly Vector2 _p1;
    private readonly float _radius;

    private Paint(PaintKind kind, Color a, Color b, Vector2 p0, Vector2 p1, float radius)
    {
        _kind = kind;
        _a = a;
        _b = b;
        _p0 = p0;
        _p1 = p1;
        _radius = radius;
    }

    private enum PaintKind
    {
        Solid,
        Linear,
        Radial,
    }

    public static Paint Solid(Color color) => new(PaintKind.Solid, color, color, default, default, 0f);

    /// <summary><paramref name="top"/> at y = <paramref name="y0"/> to <paramref name="bottom"/> at y = <paramref name="y1"/>, clamped beyond.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) => Linear(top, bottom, new Vector2(0f, y0), new Vector2(0f, y1));

    /// <summary><paramref name="left"/> at x = <paramref name="x0"/> to <paramref name="right"/> at x = <paramref name="x1"/>.</summary>
    public static Paint Horizontal(Color left, Color right, float x0, float x1) => Linear(left, right, new Vector2(x0, 0f), new Vector2(x1, 0f));

    /// <summary>From <paramref name="from"/> at <paramref name="p0"/> to <paramref name="to"/> at <paramref name="p1"/>, along that line.</summary>
    public static Paint Linear(Color from, Color to, Vector2 p0, Vector2 p1) => new(PaintKind.Linear, from, to, p0, p1, 0f);

    /// <summary><paramref name="inner"/> at <paramref name="centre"/> to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(Color inner, Color outer, Vector2 centre, float radius) => new(PaintKind.Radial, inner, outer, centre, default, MathF.Max(radius, 1e-4f));

    public static implicit operator Paint(Color color) => Solid(color);

    /// <summary>The straight-alpha colour at pixel centre (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public Color At(float x, float y)
    {
        return _kind switch
        {
            PaintKind.Linear => Color.Lerp(_a, _b, LinearT(new Vector2(x, y))),
            PaintKind.Radial => Color.Lerp(_a, _b, Vector2.Distance(new Vector2(x, y), _p0) / _radius),
            _ => _a,
        };
    }

    private float LinearT(Vector2 p)
    {
        var d = _p1 - _p0;
        var len2 = d.LengthSquared();
        return len2 <= 0f ? 0f : Vector2.Dot(p - _p0, d) / len2;
    }
}
