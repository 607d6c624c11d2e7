using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.UI;

/// <summary>Raycasts the pointer against screen UI and world colliders and delivers pointer events (step 4).</summary>
public sealed class EventSystem
{
    private readonly EngineContext _engine;

    internal EventSystem(EngineContext engine) => _engine = engine;

    internal void Process()
    {
        _ = _engine;
    }
}
