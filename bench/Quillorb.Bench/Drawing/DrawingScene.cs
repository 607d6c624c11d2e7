/*
 * Builds a repeatable scene and keeps a plain record of it, so that the engine and a reference
 * drawer can draw the same content. Build creates the camera, sprites and canvases in the engine,
 * and fills Textures, Sprites and Texts with matching entries as it goes. The lists are empty and
 * Camera is null until Build has run, so the reference side must be created after it. Build
 * appends without clearing, so it should run once per instance.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

namespace Quillorb.Bench.Drawing;

/// <summary>What both sides draw: 1,000 sprites over four textures and 12 screen canvases of one text line each.</summary>
internal sealed class DrawingScene
{
    public const int SpriteCount = 1000;
    public const int CanvasCount = 12;
    public const float OrthographicSize = 9.6f;
    public const float FontSize = 44f;

    public static readonly Color Clear = Color.FromHex("#1B2340");

    /// <summary>
    /// Filled in the order of the colours in Build; the texture index in Sprites points into this
    /// list.
    /// </summary>
    public List<Texture> Textures { get; } = new();

    /// <summary>Per sprite, in draw order: texture index and world position (pivot at the centre).</summary>
    public List<(int Texture, Vector2 At)> Sprites { get; } = new();

    /// <summary>Per canvas, in draw order: the text and its centre in canvas units from the top-centre.</summary>
    public List<(string Text, Vector2 FromTop)> Texts { get; } = new();

    public Camera? Camera { get; private set; }

    /// <summary>
    /// The numbers vary the glyphs between canvases: k = 4 gives "Canvas 5: score 1148  combo x5",
    /// and k = 5 wraps back to combo x1.
    /// </summary>
    public static string TextOf(int k) => $"Canvas {k + 1}: score {1000 + k * 37}  combo x{k % 5 + 1}";

    public void Build(EngineContext engine)
    {
        engine.Clock.TargetFrameRate = 0;
        var camObject = new GameObject("Camera");
        Camera = camObject.AddComponent<Camera>();
        Camera.OrthographicSize = OrthographicSize;
        Camera.BackgroundColor = Clear;

        var colours = new[] { "#E9B949", "#38D6F2", "#FF7A2E", "#F2E6C9" };
        var sprites = new List<Sprite>();
        foreach (var c in colours)
        {
            var p = new Painter(64, 64);
            p.FillCircle(32f, 32f, 28f, Color.FromHex(c));
            p.FillCircle(24f, 24f, 8f, new Color(1f, 1f, 1f, 0.6f));
            var sprite = p.ToSprite(100f, name: c);
            sprites.Add(sprite);
            Textures.Add(sprite.Texture);
        }

        // The fixed seed repeats the same layout on every run, so timings and pictures stay
        // comparable.
        var rng = new Random(42);
        // Half extents of a 9:16 portrait view, 5.4 by 9.6 units; sprite centres stay within them,
        // though edges may stick out.
        var half = new Vector2(OrthographicSize * 9f / 16f, OrthographicSize);
        for (var i = 0; i < SpriteCount; i++)
        {
            var at = new Vector2((float)(rng.NextDouble() * 2 - 1) * half.X, (float)(rng.NextDouble() * 2 - 1) * half.Y);
            var go = new GameObject("Sprite");
            go.Transform.Position = new Vector3(at, 0f);
            var r = go.AddComponent<SpriteRenderer>();
            // Cycling the four textures means neighbours in draw order never share one, so a
            // change to this pattern changes the batching being measured.
            var t = i % sprites.Count;
            r.Sprite = sprites[t];
            // Unique orders keep the engine's sorted order equal to creation order, which the reference uses.
            r.SortingOrder = i;
            Sprites.Add((t, at));
        }

        for (var k = 0; k < CanvasCount; k++)
        {
            var root = GameObject.CreateUi($"Canvas {k}");
            var canvas = root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>();
            canvas.SortingOrder = k;
            var rt = (RectTransform)GameObject.CreateUi("Text", root.Transform).Transform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            // Measured downwards, from 100 for the first canvas to 1750 for the twelfth; the
            // anchored position negates it because UI y points up.
            var fromTop = new Vector2(0f, 100f + k * 150f);
            rt.AnchoredPosition = new Vector2(0f, -fromTop.Y);
            rt.SizeDelta = new Vector2(1000f, 80f);
            var label = rt.GameObject.AddComponent<Label>();
            label.Text = TextOf(k);
            label.FontSize = FontSize;
            label.Color = new Color(1f, 1f, 1f, 1f);
            Texts.Add((label.Text, fromTop));
        }
    }
}
