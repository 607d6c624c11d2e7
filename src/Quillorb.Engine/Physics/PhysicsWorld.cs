using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Physics;

/// <summary>The 2D physics world (step 3).</summary>
public sealed class PhysicsWorld
{
    private readonly EngineContext _engine;

    internal PhysicsWorld(EngineContext engine) => _engine = engine;

    /// <summary>One fixed step, then the contact and trigger events.</summary>
    internal void Step(float dt)
    {
        _ = _engine;
    }
}
