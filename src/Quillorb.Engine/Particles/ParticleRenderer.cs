using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Particles;

/// <summary>
/// Draws the <see cref="ParticleEffect"/> on its object as world items, sorted like sprites (sorting layer,
/// order, group, depth). A particle effect adds one when it is created without one.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    private readonly List<QuadDraw> _quads = new();
    private ParticleEffect? _effect;

    internal override bool HasContent => Effect is { ParticleCount: > 0, Sprite: not null };

    internal override void Draw(IRenderBackend backend)
    {
        if (Effect is not { } effect)
            return;
        _quads.Clear();
        effect.AppendQuads(_quads);
        foreach (var q in _quads)
            backend.DrawQuad(ApplyMaterial(q));
        _quads.Clear();
    }

    private ParticleEffect? Effect => _effect is { IsDestroyed: false } ? _effect : _effect = GetComponent<ParticleEffect>();
}
