using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Particles;

/// <summary>Advances particle effects (step 5).</summary>
public sealed class ParticleWorld
{
    private readonly EngineContext _engine;

    internal ParticleWorld(EngineContext engine) => _engine = engine;

    internal void Update(float deltaTime)
    {
        _ = _engine;
    }
}
