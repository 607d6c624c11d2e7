using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Desktop;

/// <summary>Draws one frame of the engine into the play field (the device's viewport is already set to it).</summary>
internal interface IFrameRenderer
{
    /// <summary>Called once per frame after the engine frame ran; width and height are the play field in pixels.</summary>
    void DrawFrame(EngineContext engine, int width, int height);
}
