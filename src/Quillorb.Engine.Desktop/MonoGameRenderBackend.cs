using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillorb.Engine.Rendering;
using EngineColor = Quillorb.Engine.Rendering.Color;
using NVector2 = System.Numerics.Vector2;
using Texture = Quillorb.Engine.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Draws the engine's quads and texts with one SpriteBatch. Engine textures are uploaded on first use and
/// again when their version changes, premultiplied. Quads batch together until the blend, sampler, clip or
/// an alpha-tested dissolve needs a new batch. A quad's affine placement is drawn as position, rotation and
/// a signed scale per axis; a skew (a rotated child under a non-uniformly scaled parent) is dropped.
/// The dissolve and outline follow the alpha-test recipe: noise in the alpha channel, a reference alpha
/// from the amount, and a ring texture around the silhouette that dissolves with the same noise.
/// </summary>
internal sealed class MonoGameRenderBackend : IRenderBackend, IFrameRenderer, IDisposable
{
    private static readonly BlendState s_opaqueRgb = new()
    {
        Name = "OpaqueRgb",
        ColorSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.Zero,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.Zero,
        ColorWriteChannels = ColorWriteChannels.Red | ColorWriteChannels.Green | ColorWriteChannels.Blue,
    };

    private static readonly BlendState s_additive = new()
    {
        Name = "PremultipliedAdditive",
        ColorSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero,
        AlphaDestinationBlend = Blend.One,
    };

    private static readonly RasterizerState s_noCull = new() { CullMode = CullMode.None };
    private static readonly RasterizerState s_noCullScissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    // Sprites one batch holds before it grows its lists (items, vertices, indices); a frame of play draws a few
    // hundred, and growing them the first time a batch held more than ever before came in the middle of play.
    private const int BatchCapacity = 2048;

    // The burn edge shows this many steps of noise below the dissolve threshold.
    private const int BurnBand = 25;
    private static readonly XnaColor s_burnColour = new(255, 140, 40);

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly AlphaTestEffect _alphaTest;
    private readonly FontRenderer _text;
    private readonly Texture2D _white;
    private System.Numerics.Matrix3x2 _view = System.Numerics.Matrix3x2.Identity;
    private BatchState _open;
    private bool _batchOpen;
    private Rectangle? _clip;
    private int _offsetX;
    private int _offsetY;

    public MonoGameRenderBackend(GraphicsDevice device, SystemFontFaces? fonts = null)
    {
        _device = device;
        _batch = new SpriteBatch(device, BatchCapacity);
        _alphaTest = new AlphaTestEffect(device)
        {
            VertexColorEnabled = true,
            AlphaFunction = CompareFunction.Greater,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
        // Enough for the masks of a sprite of about 100 × 100 pixels and its outline ring.
        DissolveMasks.ReserveKeptBuffers(64 * 1024);
        _text = fonts is null ? new FontRenderer(device) : new FontRenderer(device, fonts);
    }

    public int ViewportWidth { get; private set; } = 1;

    public int ViewportHeight { get; private set; } = 1;

    /// <summary>Draw calls (batch flushes) of the last frame.</summary>
    public int BatchesLastFrame { get; private set; }

    private int _batches;

    // Masks painted ahead are put on the device one region a frame, so many spawning at once cost no spike.
    private int _maskUploadsLeft;

    // What was asked to be readied ahead and is not yet: a little of it each frame, before anything is drawn.
    private const int TextSizesAheadPerFrame = 4;
    private const int TexturesAheadPerFrame = 2;
    private readonly List<QuadDraw> _quadsAhead = new();
    private readonly List<(string Characters, bool Bold, int Size)> _textsAhead = new();
    private readonly HashSet<(string Characters, bool Bold, int Size)> _textsAsked = new();

    public void DrawFrame(Hosting.EngineContext engine, int width, int height)
    {
        var viewport = _device.Viewport;
        _offsetX = viewport.X;
        _offsetY = viewport.Y;
        ViewportWidth = width;
        ViewportHeight = height;
        engine.Render.Draw(this);
    }

    public void Begin(EngineColor clear)
    {
        _batches = 0;
        _maskUploadsLeft = 1;
        _clip = null;
        Open(new BatchState(StateKind.Blend, BlendMode.Alpha, true, 0));
        _batch.Draw(_white, new Rectangle(0, 0, ViewportWidth, ViewportHeight), ToXna(clear with { A = 1f }));
        ReadyAhead();
    }

    public void PrepareQuad(in QuadDraw quad)
    {
        if (quad.Texture is not null)
            _quadsAhead.Add(quad);
    }

    public void PrepareText(string characters, bool bold, float smallestPixelSize, float largestPixelSize)
    {
        ArgumentNullException.ThrowIfNull(characters);
        if (characters.Length == 0 || _text.UsingBitmapFont)
            return;
        var largest = FontRenderer.RasterSize(largestPixelSize);
        for (var size = FontRenderer.RasterSize(smallestPixelSize); size <= largest; size++)
        {
            if (_textsAsked.Add((characters, bold, size)))
                _textsAhead.Add((characters, bold, size));
        }
    }

    // Inside the frame's first batch, under everything it draws.
    private void ReadyAhead()
    {
        var sizes = Math.Min(TextSizesAheadPerFrame, _textsAhead.Count);
        for (var i = 0; i < sizes; i++)
        {
            var (characters, bold, size) = _textsAhead[i];
            _text.Prepare(_batch, characters, size, bold);
        }
        _textsAhead.RemoveRange(0, sizes);

        var uploads = TexturesAheadPerFrame;
        var kept = 0;
        for (var i = 0; i < _quadsAhead.Count; i++)
        {
            var quad = _quadsAhead[i];
            if (!ReadyAhead(quad, ref uploads))
                _quadsAhead[kept++] = quad;
        }
        _quadsAhead.RemoveRange(kept, _quadsAhead.Count - kept);
    }

    // True once the quad's texture, and the masks it may need, are on the device.
    private bool ReadyAhead(in QuadDraw quad, ref int uploads)
    {
        if (!GpuTexture.IsCurrent(quad.Texture))
        {
            if (uploads == 0)
                return false;
            uploads--;
        }
        var gpu = GpuTexture.For(quad.Texture, _device);
        if (!quad.CanDissolve && !quad.HasOutline)
            return true;
        if (gpu.HasMasks(quad.Source))
        {
            if (!_dissolveDrawn)
                DrawDissolveOffField(quad, gpu.MasksFor(quad.Texture, quad.Source, _device));
            return true;
        }
        if (gpu.PrepareMasks(quad.Texture, quad.Source, _device, _maskUploadsLeft > 0))
            _maskUploadsLeft--;
        return false;
    }

    // What a dissolve draws with (the alpha test's shaders and states) is set up by the first one a run draws:
    // drawn here once, off the field, with the first masks readied ahead, not at a first dissolve in play.
    private void DrawDissolveOffField(in QuadDraw quad, DissolveMasks masks)
    {
        _dissolveDrawn = true;
        DrawSpecial(quad with { Dissolve = 0.5f, OutlineColor = EngineColor.White }, masks, s_offField, 0f, Vector2.One);
        Open(new BatchState(StateKind.Blend, BlendMode.Alpha, true, 0));
    }

    private static readonly Vector2 s_offField = new(-1e6f, -1e6f);
    private bool _dissolveDrawn;

    public void BeginPass(in System.Numerics.Matrix3x2 view)
    {
        _view = view;
        _clip = null;
    }

    public void SetClip(PixelRect? clipPixels)
    {
        Rectangle? clip = clipPixels is { } c ? new Rectangle(c.X, c.Y, c.Width, c.Height) : null;
        if (clip == _clip)
            return;
        CloseBatch();
        _clip = clip;
    }

    public void DrawQuad(in QuadDraw quad)
    {
        if (quad.Texture is null || quad.Dissolve <= 0f)
            return;
        var gpu = GpuTexture.For(quad.Texture, _device);
        var m = quad.Transform * _view;
        var src = quad.Source;
        Place(m, src.Width, src.Height, out var position, out var rotation, out var scale);

        if (quad.HasOutline || quad.IsDissolving)
        {
            var masks = gpu.MasksFor(quad.Texture, src, _device);
            DrawSpecial(quad, masks, position, rotation, scale);
            return;
        }
        if (quad.CanDissolve && gpu.PrepareMasks(quad.Texture, src, _device, _maskUploadsLeft > 0))
            _maskUploadsLeft--;

        Open(new BatchState(StateKind.Blend, quad.Blend, quad.Texture.Smooth, 0));
        _batch.Draw(gpu.Texture, position, new Rectangle(src.X, src.Y, src.Width, src.Height), Premultiply(quad.Color), rotation, Vector2.Zero, scale, SpriteEffects.None, 0f);
    }

    private void DrawSpecial(in QuadDraw quad, DissolveMasks masks, Vector2 position, float rotation, Vector2 scale)
    {
        var pad = new Vector2(masks.PadX, masks.PadY);
        if (!quad.IsDissolving)
        {
            // Whole sprite with an outline: the smooth ring under the ordinary sprite.
            Open(new BatchState(StateKind.Blend, BlendMode.Alpha, true, 0));
            _batch.Draw(masks.Ring, position, null, Premultiply(quad.OutlineColor), rotation, pad, scale, SpriteEffects.None, 0f);
            var gpu = GpuTexture.For(quad.Texture, _device);
            Open(new BatchState(StateKind.Blend, quad.Blend, quad.Texture.Smooth, 0));
            var s = quad.Source;
            _batch.Draw(gpu.Texture, position, new Rectangle(s.X, s.Y, s.Width, s.Height), Premultiply(quad.Color), rotation, Vector2.Zero, scale, SpriteEffects.None, 0f);
            return;
        }

        _dissolveDrawn = true;
        var reference = (int)MathF.Round((1f - Math.Clamp(quad.Dissolve, 0f, 1f)) * 255f);
        var tint = new XnaColor(quad.Color.R, quad.Color.G, quad.Color.B, 1f);
        if (quad.HasOutline)
        {
            Open(new BatchState(StateKind.AlphaTest, BlendMode.Alpha, true, reference));
            var outline = new XnaColor(quad.OutlineColor.R, quad.OutlineColor.G, quad.OutlineColor.B, 1f);
            _batch.Draw(masks.RingNoise, position, null, outline, rotation, pad, scale, SpriteEffects.None, 0f);
        }
        if (reference > 0)
        {
            Open(new BatchState(StateKind.AlphaTest, BlendMode.Alpha, true, Math.Max(0, reference - BurnBand)));
            _batch.Draw(masks.Body, position, null, s_burnColour, rotation, Vector2.Zero, scale, SpriteEffects.None, 0f);
        }
        Open(new BatchState(StateKind.AlphaTest, BlendMode.Alpha, true, reference));
        _batch.Draw(masks.Body, position, null, tint, rotation, Vector2.Zero, scale, SpriteEffects.None, 0f);
    }

    public void DrawText(in TextDraw text)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Size <= 0f)
            return;
        var m = text.Transform * _view;
        var anchor = new Vector2(m.M31, m.M32);
        var rotation = MathF.Atan2(m.M12, m.M11);
        var pixelsPerUnit = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var pixelSize = text.Size * pixelsPerUnit;
        if (pixelSize < 1f)
            return;
        var alignment = Alignment(text.Alignment);
        // The pixel font is sampled by nearest texel so glyphs stay crisp and never pick up their neighbours.
        Open(new BatchState(StateKind.Blend, BlendMode.Alpha, !_text.UsingBitmapFont, 0));
        if (text.OutlineColor.A > 0f && text.OutlineWidth > 0f)
        {
            var outline = Premultiply(text.OutlineColor);
            var w = MathF.Max(1f, text.OutlineWidth * pixelsPerUnit);
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4f;
                var offset = new Vector2(MathF.Cos(angle) * w, MathF.Sin(angle) * w);
                _text.Draw(_batch, text.Text, anchor + offset, rotation, pixelSize, text.Bold, alignment, outline);
            }
        }
        _text.Draw(_batch, text.Text, anchor, rotation, pixelSize, text.Bold, alignment, Premultiply(text.Color));
    }

    public void EndPass()
    {
        CloseBatch();
        _clip = null;
        _view = System.Numerics.Matrix3x2.Identity;
    }

    public NVector2 MeasureText(string text, float size, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        var v = _text.Measure(text, size, bold);
        return new NVector2(v.X, v.Y);
    }

    public void End()
    {
        CloseBatch();
        BatchesLastFrame = _batches;
    }

    /// <summary>
    /// Splits an affine map of the unit quad (y up, in pixels) into SpriteBatch terms for a
    /// <paramref name="width"/> × <paramref name="height"/> source drawn from its top-left texel.
    /// </summary>
    internal static void Place(in System.Numerics.Matrix3x2 m, int width, int height, out Vector2 position, out float rotation, out Vector2 scale)
    {
        // Texel (sx, sy), y down, sits at t + b + sx·a/W − sy·b/H, where a and b are the images of the unit axes.
        var c1 = new Vector2(m.M11 / width, m.M12 / width);
        var c2 = new Vector2(-m.M21 / height, -m.M22 / height);
        rotation = MathF.Atan2(c1.Y, c1.X);
        var sin = MathF.Sin(rotation);
        var cos = MathF.Cos(rotation);
        scale = new Vector2(c1.Length(), -sin * c2.X + cos * c2.Y);
        position = new Vector2(m.M31 + m.M21, m.M32 + m.M22);
    }

    private static Vector2 Alignment(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => new Vector2(0f, 0f),
        TextAlignment.UpperCenter => new Vector2(0.5f, 0f),
        TextAlignment.UpperRight => new Vector2(1f, 0f),
        TextAlignment.MiddleLeft => new Vector2(0f, 0.5f),
        TextAlignment.MiddleCenter => new Vector2(0.5f, 0.5f),
        TextAlignment.MiddleRight => new Vector2(1f, 0.5f),
        TextAlignment.LowerLeft => new Vector2(0f, 1f),
        TextAlignment.LowerCenter => new Vector2(0.5f, 1f),
        _ => new Vector2(1f, 1f),
    };

    private static XnaColor ToXna(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static XnaColor Premultiply(EngineColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(c.R * a, c.G * a, c.B * a, a);
    }

    private void Open(BatchState state)
    {
        if (_batchOpen && state == _open)
            return;
        CloseBatch();
        _open = state;
        _batchOpen = true;
        _batches++;
        var sampler = state.Smooth ? SamplerState.LinearClamp : SamplerState.PointClamp;
        var rasterizer = s_noCull;
        if (_clip is { } clip)
        {
            rasterizer = s_noCullScissor;
            var field = new Rectangle(_offsetX, _offsetY, ViewportWidth, ViewportHeight);
            _device.ScissorRectangle = Rectangle.Intersect(field, new Rectangle(clip.X + _offsetX, clip.Y + _offsetY, clip.Width, clip.Height));
        }
        if (state.Kind == StateKind.AlphaTest)
        {
            _alphaTest.ReferenceAlpha = state.Reference;
            _alphaTest.Projection = Matrix.CreateOrthographicOffCenter(0, ViewportWidth, ViewportHeight, 0, 0, 1);
            _batch.Begin(SpriteSortMode.Deferred, s_opaqueRgb, sampler, DepthStencilState.None, rasterizer, _alphaTest);
            return;
        }
        var blend = state.Blend == BlendMode.Additive ? s_additive : BlendState.AlphaBlend;
        _batch.Begin(SpriteSortMode.Deferred, blend, sampler, DepthStencilState.None, rasterizer);
    }

    private void CloseBatch()
    {
        if (!_batchOpen)
            return;
        _batch.End();
        _batchOpen = false;
    }

    public void Dispose()
    {
        _batch.Dispose();
        _alphaTest.Dispose();
        _white.Dispose();
        _text.Dispose();
    }

    private enum StateKind
    {
        Blend,
        AlphaTest,
    }

    private readonly record struct BatchState(StateKind Kind, BlendMode Blend, bool Smooth, int Reference);
}
