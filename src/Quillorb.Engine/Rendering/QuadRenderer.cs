using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// A textured quad of <see cref="Size"/> local units centred on its object, drawn entirely from its
/// material: main texture (white when unset), main colour, "_Dissolve_Amount" and "_OutlineColor".
/// </summary>
public sealed class QuadRenderer : Renderer
{
    [Authored] private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    internal override bool HasContent => true;

    internal override void Draw(IRenderBackend backend) => backend.DrawQuad(QuadAt(Transform.LocalToWorld));

    // A copy made ahead of its use has its texture and masks (an outline, a dissolve) readied ahead too.
    internal override void MakeAhead() => Engine.Render.PrepareAhead(this);

    /// <summary>The quad this draws, placed by <paramref name="toWorld"/>.</summary>
    internal QuadDraw QuadAt(in Matrix3x2 toWorld)
    {
        var texture = DrawMaterial?.MainTexture ?? Texture.White;
        var local = Matrix3x2.CreateScale(_size) * Matrix3x2.CreateTranslation(-0.5f * _size);
        return ApplyMaterial(new QuadDraw(texture, texture.Bounds, local * toWorld));
    }
}
