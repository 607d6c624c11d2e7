using System.Numerics;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// What draws a frame. <see cref="RenderSystem.Draw"/> calls, once per frame:
/// <see cref="Begin"/>, then for each world camera and each screen pass <see cref="BeginPass"/>, draws,
/// <see cref="EndPass"/>, and finally <see cref="End"/>. Draws within a pass appear in call order
/// (later on top). Pixels are play-field pixels: origin top-left, x right, y down, the viewport
/// <see cref="ViewportWidth"/> × <see cref="ViewportHeight"/>; the back end scales the play field to its
/// window (letterboxed).
/// </summary>
public interface IRenderBackend
{
    /// <summary>Play-field width in pixels.</summary>
    int ViewportWidth { get; }

    /// <summary>Play-field height in pixels.</summary>
    int ViewportHeight { get; }

    /// <summary>Starts a frame, clearing the play field to <paramref name="clear"/>.</summary>
    void Begin(Color clear);

    /// <summary>Starts a pass; <paramref name="view"/> maps the pass's units (world or canvas) to play-field pixels.</summary>
    void BeginPass(in Matrix3x2 view);

    /// <summary>Restricts the following draws of this pass to <paramref name="clipPixels"/>; null lifts it. Ends with the pass.</summary>
    void SetClip(PixelRect? clipPixels);

    void DrawQuad(in QuadDraw quad);

    void DrawText(in TextDraw text);

    /// <summary>Ends the current pass.</summary>
    void EndPass();

    /// <summary>Size of a text block (width of the longest line, lines × size high) in the units of <paramref name="size"/>.</summary>
    Vector2 MeasureText(string text, float size, bool bold);

    /// <summary>Ends the frame (presents).</summary>
    void End();

    /// <summary>
    /// Readies ahead of its first draw what drawing <paramref name="quad"/> makes once (its texture on the
    /// device; its dissolve or outline masks, when it can dissolve or has an outline); draws nothing. A back
    /// end may spread the work over the next frames.
    /// </summary>
    void PrepareQuad(in QuadDraw quad)
    {
    }

    /// <summary>
    /// Readies ahead what drawing and measuring text of <paramref name="characters"/> makes once, for lines
    /// from <paramref name="smallestPixelSize"/> to <paramref name="largestPixelSize"/> pixels high (every
    /// size in between); draws nothing. A back end may spread the work over the next frames.
    /// </summary>
    void PrepareText(string characters, bool bold, float smallestPixelSize, float largestPixelSize)
    {
    }
}
