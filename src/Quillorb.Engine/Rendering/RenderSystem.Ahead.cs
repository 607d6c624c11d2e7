using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Rendering;

public sealed partial class RenderSystem
{
    // Asks wait for the next drawn frame, and are only taken once a frame was drawn: a host that never draws
    // keeps none. Past these many, asks are let go (their first draws make what they need, as without).
    private const int MostDrawsAsked = 4096;
    private const int MostTextsAsked = 64;

    private readonly List<Component> _drawsAhead = new();
    private readonly Dictionary<(Texture, PixelRect), QuadDraw> _quadsAhead = new();
    private readonly List<Component> _worldAhead = new();
    private readonly List<TextAhead> _textsAhead = new();
    private bool _drawing;

    /// <summary>
    /// Asks the back end to ready what the first draw of <paramref name="drawn"/> (a sprite or quad renderer or
    /// a particle effect, made ahead of its use) makes: its texture on the device, its masks. Looked at as it
    /// is at the next drawn frame, so what its maker sets up after this counts.
    /// </summary>
    internal void PrepareAhead(Component drawn)
    {
        if (_drawing && _drawsAhead.Count < MostDrawsAsked)
            _drawsAhead.Add(drawn);
    }

    /// <summary>
    /// Asks the back end to ready, at the next drawn frame, the textures (and masks) of everything in the
    /// world that draws a sprite, switched on or off: a screen shown later, a switched-off part, a kept copy
    /// then draw nothing new when they first show.
    /// </summary>
    public void PrepareWorld()
    {
        if (!_drawing)
            return;
        _engine.World.FindAll(includeInactive: true, _worldAhead);
        foreach (var c in _worldAhead)
            Ask(c);
        _worldAhead.Clear();
    }

    /// <summary>
    /// Asks the back end to ready, at the next drawn frame, drawing <paramref name="sprite"/>: its texture on
    /// the device and, when <paramref name="withMasks"/>, the masks a dissolve or an outline draws it with. For a
    /// look that play only puts on a renderer later (a swapped sprite, an outline set at a shot), which the
    /// asks of copies made ahead cannot see.
    /// </summary>
    public void PrepareSprite(Sprite sprite, bool withMasks)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        PrepareRegion(sprite.Texture, sprite.Rect, withMasks);
    }

    /// <summary>
    /// As <see cref="PrepareSprite"/>, for <paramref name="texture"/> drawn whole (as a material's main texture
    /// draws on a sprite renderer).
    /// </summary>
    public void PrepareTexture(Texture texture, bool withMasks)
    {
        ArgumentNullException.ThrowIfNull(texture);
        PrepareRegion(texture, texture.Bounds, withMasks);
    }

    private void PrepareRegion(Texture texture, PixelRect source, bool withMasks)
    {
        if (_drawing)
            Ask(new QuadDraw(texture, source, Matrix3x2.Identity) { CanDissolve = withMasks });
    }

    /// <summary>
    /// Asks the back end to ready drawing <paramref name="text"/> (its size and weight, seen by the world
    /// cameras) showing any of <paramref name="characters"/>, at every scale from <paramref name="smallestScale"/>
    /// to <paramref name="largestScale"/> of its line height (a text growing in, say; its transforms' own scales
    /// are not counted), so its first draws in play rasterise nothing. Taken at the next drawn frame.
    /// </summary>
    public void PrepareText(TextRenderer text, string characters, float smallestScale, float largestScale)
    {
        ArgumentNullException.ThrowIfNull(text);
        Ask(new TextAhead(text, null, characters, smallestScale, largestScale));
    }

    /// <summary>
    /// As <see cref="PrepareText(TextRenderer, string, float, float)"/>, for a text seen while the cameras zoom:
    /// at every orthographic size from <paramref name="smallestViewSize"/> to <paramref name="largestViewSize"/>,
    /// whatever size they stand at when the ask is taken.
    /// </summary>
    public void PrepareText(TextRenderer text, string characters, float smallestScale, float largestScale, float smallestViewSize, float largestViewSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!(smallestViewSize > 0f) || largestViewSize < smallestViewSize)
            throw new ArgumentOutOfRangeException(nameof(smallestViewSize), "The view sizes must run from above zero up.");
        Ask(new TextAhead(text, null, characters, smallestScale, largestScale, smallestViewSize, largestViewSize));
    }

    /// <summary>
    /// As <see cref="PrepareText(TextRenderer, string, float, float)"/>, for a label seen through its root
    /// canvas (its scale factor, or for a world-space canvas its placement in the world).
    /// </summary>
    public void PrepareText(Label label, string characters, float smallestScale, float largestScale)
    {
        ArgumentNullException.ThrowIfNull(label);
        Ask(new TextAhead(null, label, characters, smallestScale, largestScale));
    }

    private void Ask(TextAhead ask)
    {
        ArgumentNullException.ThrowIfNull(ask.Characters);
        if (ask.SmallestScale < 0f || ask.LargestScale < ask.SmallestScale)
            throw new ArgumentOutOfRangeException(nameof(ask), "The scales must run from zero or more up.");
        if (_textsAhead.Count < MostTextsAsked)
            _textsAhead.Add(ask);
    }

    // Right after the frame begins: the back end spreads the work over its next frames.
    private void HandAheadTo(IRenderBackend backend)
    {
        _drawing = true;
        foreach (var c in _drawsAhead)
            Ask(c);
        _drawsAhead.Clear();
        if (_quadsAhead.Count > 0)
        {
            foreach (var quad in _quadsAhead.Values)
                backend.PrepareQuad(quad);
            _quadsAhead.Clear();
        }
        if (_textsAhead.Count == 0)
            return;
        var kept = 0;
        for (var i = 0; i < _textsAhead.Count; i++)
        {
            var ask = _textsAhead[i];
            if (ask.Text is { } t ? t.IsDestroyed : ask.Label!.IsDestroyed)
                continue;
            if (!TryHandOver(ask, backend))
                _textsAhead[kept++] = ask;
        }
        _textsAhead.RemoveRange(kept, _textsAhead.Count - kept);
    }

    // False while what shows the text (a camera, a canvas) is not there yet. The text's own transforms count
    // as unscaled: the scales asked for are of its line as laid out.
    private bool TryHandOver(TextAhead ask, IRenderBackend backend)
    {
        if (ask.Text is { } text)
        {
            if (_cameras.Count == 0)
                return false;
            foreach (var camera in _cameras)
            {
                var pixels = text.Size * UpScale(camera.WorldToPixelMatrix(backend.ViewportWidth, backend.ViewportHeight));
                // Pixels per unit go as one over the view size.
                var (fewest, most) = ask.SmallestViewSize > 0f
                    ? (pixels * camera.OrthographicSize / ask.LargestViewSize, pixels * camera.OrthographicSize / ask.SmallestViewSize)
                    : (pixels, pixels);
                HandOver(ask, backend, fewest, most, text.FontStyle == FontStyle.Bold);
            }
            return true;
        }
        var label = ask.Label!;
        if (RootCanvasOf(label) is not { } canvas)
            return false;
        float pixelsPerUnit;
        if (canvas.RenderMode == RenderMode.WorldSpace)
        {
            if (_engine.Events.WorldPointer is not { } pointer || !pointer.TryGetWorldView(backend.ViewportWidth, backend.ViewportHeight, out var view))
                return false;
            pixelsPerUnit = UpScale(canvas.Transform.LocalToWorld * view);
        }
        else
        {
            pixelsPerUnit = canvas.ScaleFactor * UpScale(UiRenderer.ScreenToPixels(_engine, backend));
        }
        HandOver(ask, backend, label.FontSize * pixelsPerUnit, label.FontSize * pixelsPerUnit, label.Bold);
        return true;
    }

    private static void HandOver(TextAhead ask, IRenderBackend backend, float fewestPixels, float mostPixels, bool bold)
        => backend.PrepareText(ask.Characters, bold, fewestPixels * ask.SmallestScale, mostPixels * ask.LargestScale);

    // Pixels per unit as the back end reckons a line's height: the length of the placed up axis.
    private static float UpScale(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    private void Ask(Component drawn)
    {
        if (drawn.IsDestroyed)
            return;
        switch (drawn)
        {
            case SpriteRenderer { HasContent: true } sprite:
                Ask(sprite.QuadAt(Matrix3x2.Identity));
                break;
            case QuadRenderer quad:
                Ask(quad.QuadAt(Matrix3x2.Identity));
                break;
            case ParticleEffect { Sprite: { } particle }:
                Ask(new QuadDraw(particle.Texture, particle.Rect, Matrix3x2.Identity));
                break;
            case Image { Sprite: { } image }:
                Ask(new QuadDraw(image.Texture, image.Rect, Matrix3x2.Identity));
                break;
        }
    }

    // Once per region (copies of one template ask for the same), with its masks if any asker needs them.
    private void Ask(in QuadDraw quad)
    {
        var key = (quad.Texture, quad.Source);
        if (!_quadsAhead.TryGetValue(key, out var asked) || NeedsMasks(quad) && !NeedsMasks(asked))
            _quadsAhead[key] = quad;
    }

    private static bool NeedsMasks(in QuadDraw quad) => quad.CanDissolve || quad.HasOutline;

    private static Canvas? RootCanvasOf(Component c)
    {
        Canvas? root = null;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
                root = canvas;
        }
        return root;
    }

    // View sizes of zero: as the cameras stand.
    private readonly record struct TextAhead(TextRenderer? Text, Label? Label, string Characters, float SmallestScale, float LargestScale, float SmallestViewSize = 0f, float LargestViewSize = 0f);
}
