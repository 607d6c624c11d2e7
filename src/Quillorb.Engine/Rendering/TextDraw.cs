using System.Numerics;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// One block of text. It is laid out in a local space where a line is <see cref="Size"/> units high
/// (x right, y up, lines going down, '\n' breaks lines), with the <see cref="Alignment"/> point of the
/// block at the origin; <see cref="Transform"/> places that space into the pass's units. Back ends
/// rasterise at the final on-screen size so text stays crisp at any scale.
/// </summary>
public readonly record struct TextDraw
{
    public TextDraw(string text, float size, Matrix3x2 transform)
    {
        Text = text;
        Size = size;
        Transform = transform;
    }

    public string Text { get; init; }

    /// <summary>Line height in local units (font size).</summary>
    public float Size { get; init; }

    public Matrix3x2 Transform { get; init; }

    public Color Color { get; init; } = Color.White;

    public bool Bold { get; init; }

    public TextAlignment Alignment { get; init; } = TextAlignment.MiddleCenter;

    /// <summary>Outline around the glyphs; alpha 0 draws none.</summary>
    public Color OutlineColor { get; init; } = Color.Clear;

    /// <summary>Outline thickness in local units.</summary>
    public float OutlineWidth { get; init; }
}
