namespace Quillorb.Engine.Rendering;

// World cameras and renderers.
public sealed partial class RenderSystem
{
    private Color ClearColor() => FallbackClearColor;

    private void DrawCameras(IRenderBackend backend)
    {
    }
}
