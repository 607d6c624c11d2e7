using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Tasks;

/// <summary>Runs continuations on the frame loop (step 5).</summary>
public sealed class FrameScheduler
{
    private readonly EngineContext _engine;

    internal FrameScheduler(EngineContext engine) => _engine = engine;

    /// <summary>Step 5: runs what is due this frame.</summary>
    internal void RunDue()
    {
        _ = _engine;
    }
}
