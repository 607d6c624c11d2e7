using Quillorb.Engine.Hosting;

namespace Quillorb.Game.Tests.CameraViews;

/// <summary>A bare headless engine; disposing it shuts the engine down so static listeners are removed.</summary>
internal sealed class CameraTestScene : IDisposable
{
    public HeadlessHost Host { get; } = new();

    public T Run<T>(Func<T> build)
    {
        T result = default!;
        Host.Run(() => result = build());
        return result;
    }

    public void Dispose()
    {
        if (!Host.Engine.IsShutDown)
            Host.Run(Host.Engine.Shutdown);
    }
}
