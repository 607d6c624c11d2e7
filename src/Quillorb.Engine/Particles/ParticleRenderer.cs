using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Particles;

/// <summary>
/// Draws the <see cref="ParticleEffect"/> on its object as world items, sorted like sprites (sorting layer,
/// order, group, depth). A particle effect adds one when it is created without one.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    private ParticleEffect? _effect;

    internal override bool HasContent => Effect is { ParticleCount: > 0, Sprite: not null };

    internal override void Draw(IRenderBackend backend)
    {
        // Straight to the back end, one particle at a time: a list of them grew with the largest effect.
        if (Effect is not { Sprite: { } sprite } effect)
            return;
        for (var i = 0; i < effect.ParticleCount; i++)
            backend.DrawQuad(ApplyMaterial(effect.QuadOf(i, sprite)));
    }

    private ParticleEffect? Effect => _effect is { IsDestroyed: false } ? _effect : _effect = GetComponent<ParticleEffect>();
}
