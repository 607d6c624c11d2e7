using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Particles;

/// <summary>
/// Draws the <see cref="ParticleEffect"/> on its object as world items, sorted like sprites (sorting layer,
/// order, group, depth). A particle effect adds one when it is created without one.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    // One list for every particle renderer, filled and emptied within one draw: a list per renderer grew
    // again for each new effect.
    [ThreadStatic]
    private static List<QuadDraw>? s_quads;

    private ParticleEffect? _effect;

    internal override bool HasContent => Effect is { ParticleCount: > 0, Sprite: not null };

    internal override void Draw(IRenderBackend backend)
    {
        if (Effect is not { } effect)
            return;
        var quads = s_quads ??= new List<QuadDraw>(256);
        quads.Clear();
        effect.AppendQuads(quads);
        foreach (var q in quads)
            backend.DrawQuad(ApplyMaterial(q));
        quads.Clear();
    }

    private ParticleEffect? Effect => _effect is { IsDestroyed: false } ? _effect : _effect = GetComponent<ParticleEffect>();
}
