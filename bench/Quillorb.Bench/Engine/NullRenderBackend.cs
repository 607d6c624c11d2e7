using Quillorb.Engine.Rendering;

namespace Quillorb.Bench.Engine;

/// <summary>A 540×960 back end that draws nothing, so a probe counts only what the frame's own code allocates.</summary>
internal sealed class NullRenderBackend : IRenderBackend
{
    public int ViewportWidth => 540;
    public int ViewportHeight => 960;
    public void Begin(Color clear) { }
    public void BeginPass(in System.Numerics.Matrix3x2 view) { }
    public void SetClip(PixelRect? clipPixels) { }
    public void DrawQuad(in QuadDraw quad) { }
    public void DrawText(in TextDraw text) { }
    public void EndPass() { }
    public System.Numerics.Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * 0.5f, size);
    public void End() { }
}
