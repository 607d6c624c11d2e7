/*
 * Draws a sprite, or plain white tinted by the colour, as one or more textured quads. Draw settles
 * the colour, the rectangle and the source pixels, then picks one of three routes: a single
 * stretched quad, a partial fill, or up to nine slices. Each route ends in Quad, which drops empty
 * pieces, so the others may compute zero-sized ones. Horizontal and vertical fills only shrink the
 * quad and its source, while a radial fill draws a masked copy of the sprite that is cached
 * between draws and rebuilt when its key changes.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.UI;

/// <summary>
/// A sprite (or a plain colour when it has none) drawn over its rectangle: stretched, nine-sliced, or
/// filled part-way (horizontal, vertical or a radial sweep), optionally keeping the sprite's aspect.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>
    /// One step is 360 / 256, about 1.4 degrees. More steps give a smoother sweep but rebuild the
    /// masked copy more often while the fill amount animates.
    /// </summary>
    private const int RadialSteps = 256;
    private const int PlainRadialSize = 64;

    [Authored] private Sprite? _sprite;
    [Authored] private ImageType _type = ImageType.Simple;
    [Authored] private FillMethod _fillMethod = FillMethod.Radial360;
    /// <summary>
    /// Not range-checked: horizontal and vertical fills treat 1 as the far side and any other value
    /// as the near side, and the radial sweep uses only the low two bits.
    /// </summary>
    [Authored] private int _fillOrigin;
    [Authored] private bool _fillClockwise = true;
    [Authored] private float _fillAmount = 1f;
    [Authored] private bool _preserveAspect;
    [Authored] private float _pixelsPerUnitMultiplier = 1f;

    private Texture? _radialTexture;
    /// <summary>
    /// The inputs the cached texture was built from. Step -1 matches no real request, since a drawn
    /// sweep has a step of at least 1.
    /// </summary>
    private (Sprite? Sprite, int Step, int Origin, bool Clockwise) _radialKey = (null, -1, 0, false);

    /// <summary>The sprite drawn; null draws the colour alone.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public ImageType Type
    {
        get => _type;
        set => _type = value;
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>Where the fill starts; see <see cref="UI.FillMethod"/> for the meaning per method.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>Direction of a radial sweep.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>Part drawn when <see cref="Type"/> is <see cref="ImageType.Filled"/>, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's aspect, centred in the rectangle, instead of stretching.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>Texture pixels per canvas unit for a sliced image's borders (higher: thinner borders).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set
        {
            // Written as a negation so that NaN is refused too; DrawSliced divides by this value.
            if (!(value > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Must be positive.");
            _pixelsPerUnitMultiplier = value;
        }
    }

    internal override void Draw(UiDrawContext context)
    {
        var color = DrawColor(context);
        if (color.A <= 0f)
            return;
        var rect = DrawRect();
        var texture = _sprite?.Texture ?? Texture.White;
        var source = _sprite?.Rect ?? texture.Bounds;
        switch (_type)
        {
            // A sliced image without a sprite, or whose sprite has no border, falls through to the
            // single stretched quad.
            case ImageType.Sliced when _sprite is { Border: var b } && b != Vector4.Zero:
                DrawSliced(context, rect, color);
                break;
            case ImageType.Filled:
                DrawFilled(context, rect, texture, source, color);
                break;
            default:
                Quad(context, texture, source, rect, color);
                break;
        }
    }

    private Rect DrawRect()
    {
        var rect = RectTransform.Rect;
        if (!_preserveAspect || _sprite is null || _type == ImageType.Sliced)
            return rect;
        // Shrinks the side that is too long and keeps the centre: a 200x100 sprite (aspect 2) in a
        // 300x100 rectangle becomes 200x100, with 50 units free on each side.
        var aspect = (float)_sprite.Rect.Width / _sprite.Rect.Height;
        var w = rect.Width;
        var h = rect.Height;
        if (w / h > aspect)
            w = h * aspect;
        else
            h = w / aspect;
        return new Rect(rect.Center.X - w * 0.5f, rect.Center.Y - h * 0.5f, w, h);
    }

    private void Quad(UiDrawContext context, Texture texture, PixelRect source, Rect local, Color color)
    {
        if (local.Width <= 0f || local.Height <= 0f || source.Width <= 0 || source.Height <= 0)
            return;
        context.Backend.DrawQuad(new QuadDraw(texture, source, QuadTransform(local, context)) { Color = color });
    }

    private void DrawFilled(UiDrawContext context, Rect rect, Texture texture, PixelRect source, Color color)
    {
        var f = _fillAmount;
        if (f <= 0f)
            return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var w = rect.Width * f;
                    // At least one source pixel is kept, because Quad would drop a zero-width
                    // source and a small fill would vanish. The quad's own width is not rounded,
                    // so it still grows smoothly.
                    var sw = Math.Max(1, (int)MathF.Round(source.Width * f));
                    var fromRight = _fillOrigin == 1;
                    var local = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                    var src = source with { X = fromRight ? source.Right - sw : source.X, Width = sw };
                    Quad(context, texture, src, local, color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    var h = rect.Height * f;
                    var sh = Math.Max(1, (int)MathF.Round(source.Height * f));
                    var fromTop = _fillOrigin == 1;
                    var local = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                    // Texture rows run downwards: the bottom of the image is the end of the source.
                    var src = source with { Y = fromTop ? source.Y : source.Bottom - sh, Height = sh };
                    Quad(context, texture, src, local, color);
                    break;
                }
            default:
                // A full sweep hides nothing, so the sprite is drawn directly and no masked copy
                // is built.
                if (f >= 1f)
                {
                    Quad(context, texture, source, rect, color);
                    break;
                }
                var cut = RadialTexture(texture, source, f);
                Quad(context, cut, cut.Bounds, rect, color);
                break;
        }
    }

    // A copy of the sprite with the unswept part cleared, remade only when the step of the sweep changes.
    private Texture RadialTexture(Texture texture, PixelRect source, float fill)
    {
        // Rounds up, so any fill above zero shows something: 0.3 * 256 = 76.8 gives step 77, a
        // sweep of about 108.3 degrees.
        var step = (int)MathF.Ceiling(fill * RadialSteps);
        var key = (_sprite, step, _fillOrigin, _fillClockwise);
        if (_radialTexture is not null && key == _radialKey)
            return _radialTexture;
        var plain = _sprite is null;
        var w = plain ? PlainRadialSize : source.Width;
        var h = plain ? PlainRadialSize : source.Height;
        // The texture is reused while its size fits, so every pixel must be rewritten below,
        // cleared ones included, or parts of the previous sweep would remain.
        if (_radialTexture is null || _radialTexture.Width != w || _radialTexture.Height != h)
            _radialTexture = new Texture(w, h, name: "radial fill");
        var dst = _radialTexture.Pixels;
        var src = texture.Pixels;
        // Start angle in degrees, counter-clockwise from the right as Atan2 measures. The mask
        // wraps other origins into 0 to 3, so 4 acts as 0 and -1 as 3.
        var start = (_fillOrigin & 3) switch
        {
            0 => -90f,
            1 => 0f,
            2 => 90f,
            _ => 180f,
        };
        var limit = step / (float)RadialSteps * 360f;
        for (var y = 0; y < h; y++)
        {
            // Offset of the pixel's centre from the middle, flipped so that up is positive
            // although rows run downwards.
            var v = 0.5f - (y + 0.5f) / h;
            for (var x = 0; x < w; x++)
            {
                var u = (x + 0.5f) / w - 0.5f;
                // Scaling back to pixels keeps the angle true when the sprite isn't square.
                var a = MathF.Atan2(v * h, u * w) * (180f / MathF.PI);
                var d = _fillClockwise ? start - a : a - start;
                // The remainder keeps the sign of its left side, hence the second wrap into 0 to
                // 360. Clockwise from the bottom, a pixel straight left has a = 180, so d = -90 -
                // 180 = -270, which wraps to 90: a quarter turn.
                d = ((d % 360f) + 360f) % 360f;
                var o = (y * w + x) * 4;
                if (d > limit)
                {
                    dst[o] = dst[o + 1] = dst[o + 2] = dst[o + 3] = 0;
                    continue;
                }
                if (plain)
                {
                    dst[o] = dst[o + 1] = dst[o + 2] = dst[o + 3] = 255;
                    continue;
                }
                // The copy starts at its own top-left corner, while the sprite may sit anywhere in
                // a larger texture, so the source index adds the sprite's offset and uses the full
                // texture's row width, at four bytes a pixel.
                var s = ((source.Y + y) * texture.Width + source.X + x) * 4;
                dst[o] = src[s];
                dst[o + 1] = src[s + 1];
                dst[o + 2] = src[s + 2];
                dst[o + 3] = src[s + 3];
            }
        }
        _radialTexture.MarkChanged();
        _radialKey = key;
        return _radialTexture;
    }

    private void DrawSliced(UiDrawContext context, Rect rect, Color color)
    {
        // Draw comes here only after matching a sprite with a non-zero border.
        var sprite = _sprite!;
        var s = sprite.Rect;
        var b = sprite.Border; // left, bottom, right, top in texture pixels
        var l = b.X / _pixelsPerUnitMultiplier;
        var bo = b.Y / _pixelsPerUnitMultiplier;
        var r = b.Z / _pixelsPerUnitMultiplier;
        var t = b.W / _pixelsPerUnitMultiplier;
        // Borders larger than the rectangle shrink together so the corners still meet.
        var kx = l + r > rect.Width && l + r > 0f ? rect.Width / (l + r) : 1f;
        var ky = bo + t > rect.Height && bo + t > 0f ? rect.Height / (bo + t) : 1f;
        l *= kx; r *= kx; bo *= ky; t *= ky;
        // On the stack: sliced images draw every frame.
        Span<float> xs = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + bo, rect.YMax - t, rect.YMax];
        // Source cuts use the unscaled borders, so the multiplier and the shrinking change only
        // the size on screen, not which pixels each slice shows.
        Span<int> sx = [s.X, s.X + (int)b.X, s.Right - (int)b.Z, s.Right];
        // Texture rows run downwards, so the bottom slice is the last rows.
        Span<int> sy = [s.Bottom, s.Bottom - (int)b.Y, s.Y + (int)b.W, s.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var local = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                // The row cuts descend, so the next entry is the slice's top row. With rows 0 to
                // 64, bottom border 8 and top border 16, the cuts are 64, 56, 16, 0, and the
                // bottom slice starts at 56 with height 8.
                var src = new PixelRect(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                Quad(context, sprite.Texture, src, local, color);
            }
        }
    }
}
