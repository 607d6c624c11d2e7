using System.Numerics;

namespace Quillorb.Engine.UI;

/// <summary>An axis-aligned rectangle: lower-left corner (<see cref="X"/>, <see cref="Y"/>) and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>Makes a rectangle from its lower-left corner and size.</summary>
    public Rect(Vector2 min, Vector2 size)
        : this(min.X, min.Y, size.X, size.Y)
    {
    }

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    /// <summary>True when <paramref name="point"/> lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>The point at normalised coordinates (0,0 lower-left; 1,1 upper-right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);
}
