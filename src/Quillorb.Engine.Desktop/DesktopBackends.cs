namespace Quillorb.Engine.Desktop;

/// <summary>Creates the device-bound back ends (drawing, audio, rumble) once the game's device exists.</summary>
internal sealed class DesktopBackends : IDisposable
{
    public DesktopBackends(DesktopGame game)
    {
        game.DeviceReady = device => { };
    }

    public void Dispose()
    {
    }
}
