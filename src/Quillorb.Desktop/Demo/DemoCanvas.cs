/*
 * Registers a screen pass when the component is created and removes it when the component is
 * destroyed; the renderer calls Draw in between. Draw searches for sprites and labels afresh on
 * each call, so they need no registration, and one view matrix turns canvas units into pixels for
 * both.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Desktop.Demo;

/// <summary>
/// Draws every <see cref="DemoSprite"/> (by order) and then every <see cref="DemoLabel"/> in one screen pass,
/// in a 1080 × 1920 canvas (y up) scaled to the play field. Stands in for cameras and canvases until those exist.
/// </summary>
internal sealed class DemoCanvas : Component
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    private ScreenPass? _pass;
    private readonly List<DemoSprite> _sprites = new();

    /// <summary>Play-field pixels per canvas unit this frame.</summary>
    public static float PixelsPerUnit => Engine.ScreenWidth / Width;

    protected override void OnCreated() => _pass = Engine.Render.AddScreenPass(0, Draw, "demo");

    protected override void OnDestroyed() => _pass?.Remove();

    private void Draw(IRenderBackend backend)
    {
        var s = backend.ViewportWidth / Width;
        // Flips y, since the canvas counts up from the bottom: in a 540 × 960 viewport s is 0.5
        // and (100, 200) lands at (50, 860). Only the width sets the scale, so a taller or shorter
        // viewport shows more or less at the top.
        var view = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0f, backend.ViewportHeight);
        backend.BeginPass(view);

        _sprites.Clear();
        _sprites.AddRange(FindObjectsOfType<DemoSprite>());
        // List.Sort is not stable, so sprites with equal Order have no guaranteed order among
        // themselves.
        _sprites.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var sprite in _sprites)
        {
            if (sprite.Sprite is not { } image || !sprite.IsActiveAndEnabled)
                continue;
            var t = sprite.Transform;
            var size = image.Size * new Vector2(t.LossyScale.X, t.LossyScale.Y);
            // Applied from left to right: the pivot goes to the origin first, so scaling and
            // rotation work around it, and the position comes last.
            var place = Matrix3x2.CreateTranslation(-image.Pivot) * Matrix3x2.CreateScale(size)
                * Matrix3x2.CreateRotation(t.Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(t.Position.X, t.Position.Y);
            backend.DrawQuad(new QuadDraw(image.Texture, image.Rect, place)
            {
                Color = sprite.Color,
                Dissolve = sprite.Dissolve,
                OutlineColor = sprite.Outline,
            });
        }

        foreach (var label in FindObjectsOfType<DemoLabel>())
        {
            if (!label.IsActiveAndEnabled)
                continue;
            var t = label.Transform;
            // Labels follow scale and position only; their rotation is not applied.
            var place = Matrix3x2.CreateScale(t.LossyScale.X, t.LossyScale.Y) * Matrix3x2.CreateTranslation(t.Position.X, t.Position.Y);
            backend.DrawText(new TextDraw(label.Text, label.Size, place)
            {
                Color = label.Color,
                Bold = label.Bold,
                OutlineColor = label.Outline,
                OutlineWidth = label.Outline.A > 0f ? label.Size * 0.06f : 0f,
            });
        }
        backend.EndPass();
    }

    private static List<T> FindObjectsOfType<T>() where T : class => GameObject.FindObjectsOfType<T>();
}
