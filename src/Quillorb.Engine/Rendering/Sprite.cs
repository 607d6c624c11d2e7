using System.Numerics;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// A region of a texture placed in the world: <see cref="Rect"/> in texture pixels, a <see cref="Pivot"/>
/// (0..1, (0, 0) the bottom-left corner, y up) that sits on the object's position, and
/// <see cref="PixelsPerUnit"/> texture pixels per world unit. Immutable.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"Rectangle must be non-empty and inside the {texture.Width}×{texture.Height} texture.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
        Border = border;
    }

    /// <summary>A sprite covering the whole texture, pivot at the centre unless given.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null, string? name = null) =>
        new(texture, texture.Bounds, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    public Texture Texture { get; }

    /// <summary>Source rectangle in texture pixels (origin top-left of the texture).</summary>
    public PixelRect Rect { get; }

    /// <summary>Point of the sprite placed on its object, 0..1 from the bottom-left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; }

    /// <summary>Nine-slice insets in texture pixels: left, bottom, right, top (zero = not sliced).</summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite {Name} {Rect.Width}×{Rect.Height}";
}
