using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Desktop;

/// <summary>Creates the device-bound back ends (drawing, audio, rumble) once the game's device exists.</summary>
internal sealed class DesktopBackends : IDisposable
{
    private MonoGameRenderBackend? _render;

    /// <param name="fonts">The system font being loaded meanwhile (see <see cref="SystemFontFaces.Load"/>).</param>
    public DesktopBackends(DesktopGame game, GamePadHaptics haptics, Task<SystemFontFaces> fonts)
    {
        game.DeviceReady = (device, engine) =>
        {
            _render = new MonoGameRenderBackend(device, fonts.GetAwaiter().GetResult());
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
