namespace Quillorb.Engine.Rendering;

/// <summary>
/// An image made by code: <see cref="Width"/> × <see cref="Height"/> RGBA8 pixels with straight (not
/// premultiplied) alpha, row 0 at the top. Change the pixels, then call <see cref="MarkChanged"/>; the
/// back end re-uploads when it sees a new <see cref="Version"/>.
/// </summary>
public sealed class Texture
{
    private static readonly Lazy<Texture> s_white = new(() => new Texture(1, 1, [255, 255, 255, 255], "white"));

    /// <summary>Makes a texture; <paramref name="pixels"/> (length width × height × 4) is taken as is, or cleared pixels are made.</summary>
    public Texture(int width, int height, byte[]? pixels = null, string name = "texture")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(name);
        pixels ??= new byte[width * height * 4];
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}×{height} RGBA, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
    }

    /// <summary>A shared 1×1 opaque white texture, for plain tinted quads.</summary>
    public static Texture White => s_white.Value;

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8 straight alpha, row-major from the top row; edit in place and call <see cref="MarkChanged"/>.</summary>
    public byte[] Pixels { get; }

    public string Name { get; set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; back ends compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Sampled with bilinear filtering when true (default), nearest pixel when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Slot for the back end's own object (a GPU texture and the version it holds). Engine code leaves it alone.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Call after changing <see cref="Pixels"/> so the back end uploads them again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Reads one pixel (x right, y down from the top row).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Whole-texture rectangle.</summary>
    public PixelRect Bounds => new(0, 0, Width, Height);

    public override string ToString() => $"{Name} {Width}×{Height}";
}
