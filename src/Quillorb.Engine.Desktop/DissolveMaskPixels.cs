using Microsoft.Xna.Framework.Graphics;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// The pixels of <see cref="DissolveMasks"/> before upload (the body Width × Height, the rings Pad larger on each
/// side), put on the device one texture at a time: creating a texture can stall a software GL for a millisecond.
/// </summary>
internal sealed class DissolveMaskPixels(int width, int height, int padX, int padY, byte[] body, byte[] ring, byte[] ringNoise)
{
    private readonly Texture2D?[] _uploaded = new Texture2D?[3];
    private int _count;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public int PadX { get; } = padX;

    public int PadY { get; } = padY;

    /// <summary>The body's pixels (RGBA, Width × Height).</summary>
    internal ReadOnlySpan<byte> Body => body.AsSpan(0, Width * Height * 4);

    /// <summary>The ring's pixels (RGBA, padded size).</summary>
    internal ReadOnlySpan<byte> Ring => ring.AsSpan(0, (Width + 2 * PadX) * (Height + 2 * PadY) * 4);

    /// <summary>The noisy ring's pixels (RGBA, padded size).</summary>
    internal ReadOnlySpan<byte> RingNoise => ringNoise.AsSpan(0, (Width + 2 * PadX) * (Height + 2 * PadY) * 4);

    /// <summary>Uploads the next of the three textures; true once all three are on the device.</summary>
    public bool UploadNext(GraphicsDevice device)
    {
        if (_count < 3)
        {
            var (pixels, w, h) = _count == 0 ? (body, Width, Height) : (_count == 1 ? ring : ringNoise, Width + 2 * PadX, Height + 2 * PadY);
            var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            // The pixels can sit in a longer kept buffer.
            texture.SetData(pixels, 0, w * h * 4);
            _uploaded[_count++] = texture;
        }
        return _count == 3;
    }

    /// <summary>The masks, uploading what is not on the device yet.</summary>
    public DissolveMasks ToMasks(GraphicsDevice device)
    {
        while (!UploadNext(device))
        {
        }
        return new DissolveMasks(_uploaded[0]!, _uploaded[1]!, _uploaded[2]!, PadX, PadY);
    }

    /// <summary>Frees what was uploaded of masks that will not be used.</summary>
    public void DisposeUploaded()
    {
        for (var i = 0; i < _count; i++)
            _uploaded[i]!.Dispose();
        _count = 0;
    }
}
