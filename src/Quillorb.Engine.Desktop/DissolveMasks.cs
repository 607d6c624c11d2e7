using Microsoft.Xna.Framework.Graphics;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Textures baked once per sprite region for the dissolve and the outline, drawn through an alpha test so no
/// shader compiler is needed: <see cref="Body"/> has the sprite's colour with a noise alpha (1..255 inside the
/// shape, 0 outside); <see cref="Ring"/> is the band around the shape (out to <see cref="OutlineScale"/> × its
/// size) in white with a smooth alpha; <see cref="RingNoise"/> is the same band with the same noise field, so
/// the outline dissolves in step with the body. The ring textures are <see cref="Pad"/> pixels larger on each side.
/// </summary>
internal sealed class DissolveMasks : IDisposable
{
    /// <summary>How far the outline reaches, as a scale of the silhouette about its centre.</summary>
    public const float OutlineScale = 1.15f;

    internal DissolveMasks(Texture2D body, Texture2D ring, Texture2D ringNoise, int padX, int padY)
    {
        Body = body;
        Ring = ring;
        RingNoise = ringNoise;
        PadX = padX;
        PadY = padY;
    }

    public Texture2D Body { get; }

    public Texture2D Ring { get; }

    public Texture2D RingNoise { get; }

    public int PadX { get; }

    public int PadY { get; }

    /// <summary>The masks' pixels for one region of a texture's pixels; touches no device, so any thread may paint.</summary>
    public static DissolveMaskPixels Paint(byte[] px, int stride, PixelRect rect) => Paint(px, stride, rect, kept: false);

    /// <summary>
    /// As <see cref="Paint(byte[], int, PixelRect)"/>, into buffers this thread keeps (they may be longer than
    /// the masks): upload the result before painting again on this thread.
    /// </summary>
    public static DissolveMaskPixels PaintForUploadNow(byte[] px, int stride, PixelRect rect) => Paint(px, stride, rect, kept: true);

    [ThreadStatic]
    private static byte[]?[]? s_kept;

    /// <summary>
    /// Makes this thread's kept buffers <paramref name="bytes"/> long each now, at start-up, so the first outline
    /// drawn in play (its masks painted for upload at once) makes none.
    /// </summary>
    public static void ReserveKeptBuffers(int bytes)
    {
        for (var slot = 0; slot < 3; slot++)
            _ = Buffer(slot, bytes, kept: true);
    }

    // Every byte of the masks is written below, so a kept buffer needs no clearing.
    private static byte[] Buffer(int slot, int length, bool kept)
    {
        if (!kept)
            return new byte[length];
        var buffers = s_kept ??= new byte[3][];
        if (buffers[slot] is not { } buffer || buffer.Length < length)
            buffers[slot] = buffer = new byte[length];
        return buffer;
    }

    private static DissolveMaskPixels Paint(byte[] px, int stride, PixelRect rect, bool kept)
    {
        var w = rect.Width;
        var h = rect.Height;

        float AlphaAt(int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? 0f : px[((rect.Y + y) * stride + rect.X + x) * 4 + 3] / 255f;

        var body = Buffer(0, w * h * 4, kept);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((rect.Y + y) * stride + rect.X + x) * 4;
                var o = (y * w + x) * 4;
                body[o] = px[i];
                body[o + 1] = px[i + 1];
                body[o + 2] = px[i + 2];
                body[o + 3] = px[i + 3] >= 128 ? NoiseByte(x, y) : (byte)0;
            }
        }

        var padX = (int)MathF.Ceiling(w * (OutlineScale - 1f) / 2f) + 1;
        var padY = (int)MathF.Ceiling(h * (OutlineScale - 1f) / 2f) + 1;
        var rw = w + 2 * padX;
        var rh = h + 2 * padY;
        var ring = Buffer(1, rw * rh * 4, kept);
        var ringNoise = Buffer(2, rw * rh * 4, kept);
        var cx = w / 2f;
        var cy = h / 2f;
        for (var y = 0; y < rh; y++)
        {
            for (var x = 0; x < rw; x++)
            {
                var sx = x - padX;
                var sy = y - padY;
                // Sample the silhouette shrunk back about the centre: inside it means inside the grown shape.
                var gx = (int)MathF.Floor((sx + 0.5f - cx) / OutlineScale + cx);
                var gy = (int)MathF.Floor((sy + 0.5f - cy) / OutlineScale + cy);
                var grown = AlphaAt(gx, gy);
                var own = AlphaAt(sx, sy);
                var band = Math.Clamp(grown - own, 0f, 1f);
                var o = (y * rw + x) * 4;
                ring[o] = ring[o + 1] = ring[o + 2] = ring[o + 3] = (byte)MathF.Round(band * 255f);
                ringNoise[o] = ringNoise[o + 1] = ringNoise[o + 2] = 255;
                ringNoise[o + 3] = band >= 0.5f ? NoiseByte(sx, sy) : (byte)0;
            }
        }

        return new DissolveMaskPixels(w, h, padX, padY, body, ring, ringNoise);
    }

    // Smooth blotches of a few pixels plus fine grain, so the sprite burns away in patches rather than as static.
    internal static byte NoiseByte(int x, int y)
    {
        var n = 0.6f * ValueNoise(x / 9f, y / 9f) + 0.3f * ValueNoise(x / 4f + 17.3f, y / 4f + 5.1f) + 0.1f * Hash(x, y);
        return (byte)Math.Clamp((int)MathF.Round(1f + n * 254f), 1, 255);
    }

    private static float ValueNoise(float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        var a = Hash(x0, y0);
        var b = Hash(x0 + 1, y0);
        var c = Hash(x0, y0 + 1);
        var d = Hash(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    public void Dispose()
    {
        Body.Dispose();
        Ring.Dispose();
        RingNoise.Dispose();
    }
}
