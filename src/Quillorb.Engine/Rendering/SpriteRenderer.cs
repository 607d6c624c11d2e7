using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> at its object's transform (the sprite's pivot on the object's position),
/// tinted by <see cref="Color"/> × the material's main colour. A material main texture replaces the
/// sprite's texture (the whole texture at the sprite's size, or at 100 pixels per unit without a sprite).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Authored] private Sprite? _sprite;
    [Authored] private Color _color = Color.White;
    [Authored] private BlendMode _blend = BlendMode.Alpha;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Alpha (default) or additive.</summary>
    public BlendMode Blend
    {
        get => _blend;
        set => _blend = value;
    }

    /// <summary>The drawn size in local units (before the transform's scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (_sprite is not null)
                return _sprite.Size;
            var t = DrawMaterial?.MainTexture;
            return t is null ? Vector2.Zero : new Vector2(t.Width / 100f, t.Height / 100f);
        }
    }

    internal override bool HasContent => _sprite is not null || DrawMaterial?.MainTexture is not null;

    internal override void Draw(IRenderBackend backend) => backend.DrawQuad(QuadAt(Transform.LocalToWorld));

    // A copy made ahead of its use has its texture and masks readied ahead of its first draw too.
    internal override void MakeAhead() => Engine.Render.PrepareAhead(this);

    /// <summary>The quad this draws, placed by <paramref name="toWorld"/>.</summary>
    internal QuadDraw QuadAt(in Matrix3x2 toWorld)
    {
        var overrideTexture = DrawMaterial?.MainTexture;
        Texture texture;
        PixelRect source;
        Vector2 pivot;
        if (overrideTexture is not null)
        {
            texture = overrideTexture;
            source = overrideTexture.Bounds;
            pivot = _sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        }
        else
        {
            texture = _sprite!.Texture;
            source = _sprite.Rect;
            pivot = _sprite.Pivot;
        }
        var size = Size;
        var local = Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(-pivot * size);
        return ApplyMaterial(new QuadDraw(texture, source, local * toWorld) { Color = _color, Blend = _blend });
    }
}
