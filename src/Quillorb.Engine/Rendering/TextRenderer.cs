using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// World-space text at its object's transform: lines <see cref="Size"/> world units high, with the
/// <see cref="Alignment"/> point on the object's position. Sorted like every other renderer.
/// </summary>
public sealed class TextRenderer : Renderer
{
    [Authored] private string _text = "";
    [Authored] private Color _color = Color.White;
    [Authored] private float _size = 0.5f;
    [Authored] private TextAlignment _alignment = TextAlignment.MiddleCenter;
    [Authored] private FontStyle _fontStyle = FontStyle.Normal;
    [Authored] private Color _outlineColor = Color.Clear;
    [Authored] private float _outlineWidth;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Line height in world units.</summary>
    public float Size
    {
        get => _size;
        set => _size = value;
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => _fontStyle = value;
    }

    /// <summary>Glyph outline colour; alpha 0 draws none.</summary>
    public Color OutlineColor
    {
        get => _outlineColor;
        set => _outlineColor = value;
    }

    /// <summary>Glyph outline thickness in world units.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = value;
    }

    internal override bool HasContent => _text.Length > 0 && _size > 0f;

    internal override void Draw(IRenderBackend backend)
    {
        var tint = DrawMaterial is { } m ? _color * m.MainColor : _color;
        backend.DrawText(new TextDraw(_text, _size, Transform.LocalToWorld)
        {
            Color = tint,
            Bold = _fontStyle == FontStyle.Bold,
            Alignment = _alignment,
            OutlineColor = _outlineColor,
            OutlineWidth = _outlineWidth,
        });
    }
}
