using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Animation;

/// <summary>Advances animators (step 5).</summary>
public sealed class AnimationSystem
{
    private readonly EngineContext _engine;

    internal AnimationSystem(EngineContext engine) => _engine = engine;

    internal void Update(float deltaTime)
    {
        _ = _engine;
    }
}
