using System.Numerics;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// One textured quad. The unit quad (0, 0)–(1, 1), y up, is placed by <see cref="Transform"/> into the
/// pass's units; its (0, 0) corner shows the bottom-left of <see cref="Source"/>, (1, 1) the top-right.
/// </summary>
public readonly record struct QuadDraw
{
    public QuadDraw(Texture texture, PixelRect source, Matrix3x2 transform)
    {
        Texture = texture;
        Source = source;
        Transform = transform;
    }

    public Texture Texture { get; init; }

    /// <summary>Region of <see cref="Texture"/> in pixels (origin top-left).</summary>
    public PixelRect Source { get; init; }

    /// <summary>Maps the unit quad into the pass's units (world units for cameras, canvas units for UI).</summary>
    public Matrix3x2 Transform { get; init; }

    /// <summary>Multiplied with the texture colour (straight alpha).</summary>
    public Color Color { get; init; } = Color.White;

    /// <summary>Noise-masked dissolve: 1 whole, 0 gone.</summary>
    public float Dissolve { get; init; } = 1f;

    /// <summary>The material can dissolve this quad later (it has a dissolve amount), so a back end may ready its masks ahead.</summary>
    public bool CanDissolve { get; init; }

    /// <summary>A tinted silhouette just outside the texture's shape, dissolving with it; alpha 0 draws none.</summary>
    public Color OutlineColor { get; init; } = Color.Clear;

    public BlendMode Blend { get; init; } = BlendMode.Alpha;

    /// <summary>True when a dissolve is in effect (not fully whole).</summary>
    public bool IsDissolving => Dissolve < 1f;

    /// <summary>True when an outline is to be drawn.</summary>
    public bool HasOutline => OutlineColor.A > 0f;
}
