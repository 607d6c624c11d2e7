using nkast.Aether.Physics2D.Collision.Shapes;
using Quillorb.Engine.Objects;
using NVector2 = System.Numerics.Vector2;

namespace Quillorb.Engine.Physics;

/// <summary>A circle collider; its radius is scaled by the larger of the transform's x and y scale.</summary>
public sealed class CircleCollider : Collider
{
    [Authored] private float _radius = 0.5f;

    /// <summary>Radius in local units (before scale). Must be positive.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A circle needs a positive radius.");
            if (_radius == value)
                return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius in world units (radius × the larger lossy scale).</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override Shape CreateShape(NVector2 scale) => new CircleShape(ScaledRadius(scale), 1f) { Position = ScaledOffset(scale) };

    internal override bool Reshape(Shape shape, NVector2 scale)
    {
        if (shape is not CircleShape circle)
            return false;
        circle.Radius = ScaledRadius(scale);
        circle.Position = ScaledOffset(scale);
        return true;
    }

    private float ScaledRadius(NVector2 scale) => MathF.Max(_radius * MathF.Max(scale.X, scale.Y), 1e-4f);
}
