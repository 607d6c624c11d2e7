/*
 * Gives label layout real text sizes without a window, by passing MeasureText on to metrics for
 * the system font. The pass, clip and draw calls have empty bodies, and the metrics belong to this
 * object, which frees them in Dispose.
 */
using System.Numerics;
using Quillorb.Engine.Desktop;
using Quillorb.Engine.Rendering;

namespace Quillorb.Game.Tests.Layout;

/// <summary>A headless back end that measures text as the window does (its own font, found the same way); it draws nothing.</summary>
internal sealed class MeasuringBackend : IRenderBackend, IDisposable
{
    private readonly TextMetrics _metrics = TextMetrics.ForSystemFont();

    public MeasuringBackend(int width, int height)
    {
        ViewportWidth = width;
        ViewportHeight = height;
    }

    public int ViewportWidth { get; }

    public int ViewportHeight { get; }

    /// <summary>
    /// Checks the bitmap flag first, so a fallback to the pixel font is reported by that name
    /// instead of the metrics' source.
    /// </summary>
    public string FontSource => _metrics.UsingBitmapFont ? "the built-in pixel font" : _metrics.Source;

    public void Begin(Color clear)
    {
    }

    public void BeginPass(in Matrix3x2 view)
    {
    }

    public void SetClip(PixelRect? clipPixels)
    {
    }

    public void DrawQuad(in QuadDraw quad)
    {
    }

    public void DrawText(in TextDraw text)
    {
    }

    public void EndPass()
    {
    }

    public Vector2 MeasureText(string text, float size, bool bold) => _metrics.Measure(text, size, bold);

    public void End()
    {
    }

    public void Dispose() => _metrics.Dispose();
}
