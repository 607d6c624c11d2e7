using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Audio;

/// <summary>Drives audio sources against the host's audio back end (step 5).</summary>
public sealed class AudioSystem
{
    private readonly EngineContext _engine;

    internal AudioSystem(EngineContext engine) => _engine = engine;

    internal void Update()
    {
        _ = _engine;
    }
}
