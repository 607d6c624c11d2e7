/*
 * Turns a DrawingScene into textures, pixel positions and a font once, in the constructor, so that
 * Draw only has to submit them. Draw runs two batches in a fixed order: a full-viewport fill with
 * the sprites on it, then the texts on top. Positions and scales keep the viewport size seen at
 * construction, while the fill reads the current one, so a resized viewport calls for a new
 * instance. The instance owns its batch, textures and font system until Dispose.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillorb.Engine.Desktop;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quillorb.Bench.Drawing;

/// <summary>
/// The same picture drawn the plain MonoGame way: one SpriteBatch for the sprites and one for the texts
/// (FontStashSharp with the same system font), positions worked out once.
/// </summary>
internal sealed class ReferenceDrawer : IDisposable
{
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly Texture2D[] _textures;
    private readonly FontSystem _fonts = new();
    private readonly (int Texture, Vector2 Position)[] _sprites;
    private readonly (string Text, Vector2 Position)[] _texts;
    private readonly float _spriteScale;
    private readonly float _fontPixels;
    private readonly XnaColor _clear;

    public ReferenceDrawer(GraphicsDevice device, DrawingScene scene)
    {
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
        _textures = scene.Textures.Select(t =>
        {
            var tex = new Texture2D(device, t.Width, t.Height, false, SurfaceFormat.Color);
            // BlendState.AlphaBlend expects colour already multiplied by alpha; straight pixels
            // would leave bright fringes on soft edges.
            tex.SetData(GpuTexture.Premultiplied(t.Pixels));
            return tex;
        }).ToArray();
        // The query is lazy, so files are read in order only until one gives data; if none does,
        // construction fails.
        var font = FontLocator.Candidates([]).Select(c => FontFile.Read(c.Regular, out _)).FirstOrDefault(data => data is not null)
            ?? throw new InvalidOperationException("No system font for the reference text.");
        _fonts.AddFont(font);

        var vp = device.Viewport;
        var view = scene.Camera!.WorldToPixelMatrix(vp.Width, vp.Height);
        // The orthographic size is half the view height. With a size of 5, a viewport 960 high
        // gives 96 pixels per unit and a sprite scale of 0.96.
        var ppu = vp.Height / (2f * DrawingScene.OrthographicSize);
        _spriteScale = ppu / 100f;
        _sprites = scene.Sprites.Select(s =>
        {
            var p = System.Numerics.Vector2.Transform(s.At, view);
            return (s.Texture, new Vector2(p.X, p.Y));
        }).ToArray();
        // The canvas scaler fits 1080 × 1920 to the play field.
        var canvasScale = vp.Width / 1080f;
        // A viewport 540 wide gives a canvas scale of 0.5, which halves the font size and each
        // text's distance from the top.
        _fontPixels = DrawingScene.FontSize * canvasScale;
        _texts = scene.Texts.Select(t => (t.Text, new Vector2(vp.Width / 2f, t.FromTop.Y * canvasScale))).ToArray();
        var c = DrawingScene.Clear;
        _clear = new XnaColor(c.R, c.G, c.B, 1f);
    }

    public void Draw(GraphicsDevice device)
    {
        var vp = device.Viewport;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        // Deferred sorting keeps the order of submission, so the fill must come before the
        // sprites.
        _batch.Draw(_white, new Rectangle(0, 0, vp.Width, vp.Height), _clear);
        // In texture pixels, the middle of a 64 × 64 image; that point lands on the sprite's
        // position.
        var origin = new Vector2(32f, 32f);
        foreach (var (t, at) in _sprites)
            _batch.Draw(_textures[t], at, null, XnaColor.White, 0f, origin, _spriteScale, SpriteEffects.None, 0f);
        _batch.End();

        var font = _fonts.GetFont((int)MathF.Round(_fontPixels));
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var (text, at) in _texts)
        {
            var size = font.MeasureString(text);
            font.DrawText(_batch, text, at - size / 2f, XnaColor.White);
        }
        _batch.End();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
        foreach (var t in _textures)
            t.Dispose();
        _fonts.Dispose();
    }
}
