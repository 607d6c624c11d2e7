using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Desktop;

/// <summary>Creates the device-bound back ends (drawing, audio, rumble) once the game's device exists.</summary>
internal sealed class DesktopBackends : IDisposable
{
    private MonoGameRenderBackend? _render;

    public DesktopBackends(DesktopGame game, GamePadHaptics haptics)
    {
        game.DeviceReady = (device, engine) =>
        {
            _render = new MonoGameRenderBackend(device);
            game.Renderer = _render;
            engine.Audio.UseBackend(static () => new MonoGameAudioBackend());
            haptics.Initialise();
        };
        game.AfterFrame = engine => haptics.Update(engine.Clock.UnscaledDeltaTime);
    }

    public void Dispose()
    {
        _render?.Dispose();
    }
}
