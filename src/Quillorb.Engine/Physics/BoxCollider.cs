using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Quillorb.Engine.Objects;
using NVector2 = System.Numerics.Vector2;

namespace Quillorb.Engine.Physics;

/// <summary>An axis-aligned (in the object's frame) box collider; its size is scaled by the transform's lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    [Authored] private NVector2 _size = NVector2.One;

    /// <summary>Full width and height in local units (before scale). Both must be positive.</summary>
    public NVector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a positive width and height.");
            if (_size == value)
                return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape(NVector2 scale)
    {
        var hx = MathF.Max(_size.X * scale.X * 0.5f, 1e-3f);
        var hy = MathF.Max(_size.Y * scale.Y * 0.5f, 1e-3f);
        var vertices = PolygonTools.CreateRectangle(hx, hy, ScaledOffset(scale), 0f);
        return new PolygonShape(vertices, 1f);
    }
}
