using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Desktop;

/// <summary>Creates the device-bound back ends (drawing, audio, rumble) once the game's device exists.</summary>
internal sealed class DesktopBackends : IDisposable
{
    private MonoGameRenderBackend? _render;

    public DesktopBackends(DesktopGame game)
    {
        game.DeviceReady = device =>
        {
            _render = new MonoGameRenderBackend(device);
            game.Renderer = _render;
        };
    }

    public void Dispose()
    {
        _render?.Dispose();
    }
}
