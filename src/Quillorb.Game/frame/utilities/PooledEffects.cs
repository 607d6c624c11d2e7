using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;

namespace Code.Core.Utilities;

/// <summary>
/// Plays one-shot particle effects from their templates. A single-object effect whose template switches
/// itself off when it ends (<see cref="ParticleStopAction.Disable"/>) is reused from its pool, starting
/// over like a new copy; any other is copied anew.
/// </summary>
internal static class PooledEffects
{
    private static readonly Action<ParticleEffect> s_prepare = static fx => fx.PrepareReuse();

    /// <summary>A copy of <paramref name="template"/> playing at <paramref name="position"/>.</summary>
    internal static GameObject Spawn(GameObject template, Vector3 position)
    {
        var fx = template.GetComponent<ParticleEffect>();
        if (fx is null || fx.StopAction != ParticleStopAction.Disable || template.Transform.ChildCount > 0)
            return GameObject.Instantiate(template, position, 0f);
        return TemplatePool<ParticleEffect>.For(fx).Rent(position, s_prepare).GameObject;
    }
}
