using Microsoft.Xna.Framework.Graphics;
using Quillorb.Engine.Rendering;
using Texture = Quillorb.Engine.Rendering.Texture;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// What the back end keeps in <see cref="Texture.BackendHandle"/>: the uploaded texture (premultiplied alpha)
/// and the version it holds, plus the dissolve and outline masks baked per source rectangle (one set per
/// sprite region, shared by every renderer drawing it, freed with the texture or when its pixels change).
/// </summary>
internal sealed class GpuTexture : IDisposable
{
    private readonly Dictionary<PixelRect, DissolveMasks> _masks = new();
    private readonly Dictionary<PixelRect, Task<DissolveMaskPixels>> _painting = new();

    public GpuTexture(Texture2D texture, int version)
    {
        Texture = texture;
        Version = version;
    }

    public Texture2D Texture { get; private set; }

    public int Version { get; private set; }

    /// <summary>Loads the engine texture's pixels again (its version moved on); baked masks are dropped.</summary>
    public void Reload(Texture source, GraphicsDevice device)
    {
        if (Texture.Width != source.Width || Texture.Height != source.Height)
        {
            Texture.Dispose();
            Texture = new Texture2D(device, source.Width, source.Height, false, SurfaceFormat.Color);
        }
        UploadPremultiplied(Texture, source.Pixels);
        Version = source.Version;
        DropMasks();
    }

    /// <summary>True when <paramref name="source"/> is on the device as its pixels are now.</summary>
    public static bool IsCurrent(Texture source) => source.BackendHandle is GpuTexture gpu && gpu.Version == source.Version;

    /// <summary>True when the masks of one region are on the device.</summary>
    public bool HasMasks(PixelRect rect) => _masks.ContainsKey(rect);

    /// <summary>The masks for one region: painted ahead if they were, else baked now.</summary>
    public DissolveMasks MasksFor(Texture source, PixelRect rect, GraphicsDevice device)
    {
        if (_masks.TryGetValue(rect, out var masks))
            return masks;
        // Still painting: waiting for it costs no more than painting again here, into kept buffers, as the
        // masks are uploaded at once.
        var painted = (_painting.Remove(rect, out var task) ? Finished(task) : null)
            ?? DissolveMasks.PaintForUploadNow(source.Pixels, source.Width, rect);
        _masks[rect] = masks = painted.ToMasks(device);
        return masks;
    }

    /// <summary>
    /// Readies one region's masks before a dissolve needs them: the first call starts painting them on the
    /// thread pool, later ones upload them once painted, a texture a call, if <paramref name="mayUpload"/>.
    /// True when it uploaded.
    /// </summary>
    public bool PrepareMasks(Texture source, PixelRect rect, GraphicsDevice device, bool mayUpload)
    {
        if (_masks.ContainsKey(rect))
            return false;
        if (!_painting.TryGetValue(rect, out var task))
        {
            _painting[rect] = PaintAhead(source.Pixels, source.Width, rect);
            return false;
        }
        if (!mayUpload || !task.IsCompleted)
            return false;
        if (Finished(task) is not { } painted)
        {
            _ = MasksFor(source, rect, device);
            return true;
        }
        if (painted.UploadNext(device))
        {
            _painting.Remove(rect);
            _masks[rect] = painted.ToMasks(device);
        }
        return true;
    }

    // Apart from its caller, whose every call would otherwise make the closure over the region.
    private static Task<DissolveMaskPixels> PaintAhead(byte[] pixels, int stride, PixelRect rect) =>
        Task.Run(() => DissolveMasks.Paint(pixels, stride, rect));

    private static DissolveMaskPixels? Finished(Task<DissolveMaskPixels> task)
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Painted again on this thread, where the error surfaces.
            return null;
        }
    }

    private void DropMasks()
    {
        foreach (var m in _masks.Values)
            m.Dispose();
        _masks.Clear();
        // Paints still running are of the old pixels: their results are let go.
        foreach (var task in _painting.Values)
        {
            if (task.IsCompletedSuccessfully)
                task.Result.DisposeUploaded();
        }
        _painting.Clear();
    }

    /// <summary>Uploads <paramref name="source"/> the first time, again when its version moved on.</summary>
    public static GpuTexture For(Texture source, GraphicsDevice device)
    {
        if (source.BackendHandle is GpuTexture gpu)
        {
            if (gpu.Version != source.Version)
                gpu.Reload(source, device);
            return gpu;
        }
        var texture = new Texture2D(device, source.Width, source.Height, false, SurfaceFormat.Color);
        UploadPremultiplied(texture, source.Pixels);
        gpu = new GpuTexture(texture, source.Version);
        source.BackendHandle = gpu;
        return gpu;
    }

    // Band by band through one kept buffer: a scene's first frame uploads megabytes of art at once, and a
    // texture first drawn in play would find a pool's buffer trimmed away and make a new one of its size.
    private const int BandBytes = 256 * 1024;

    [ThreadStatic]
    private static byte[]? s_band;

    private static void UploadPremultiplied(Texture2D texture, byte[] straight)
    {
        var rowBytes = texture.Width * 4;
        var band = s_band;
        if (band is null || band.Length < rowBytes)
            s_band = band = new byte[Math.Max(BandBytes, rowBytes)];
        var rowsPerBand = band.Length / rowBytes;
        for (var y = 0; y < texture.Height; y += rowsPerBand)
        {
            var rows = Math.Min(rowsPerBand, texture.Height - y);
            var count = rows * rowBytes;
            Premultiply(straight, y * rowBytes, band, count);
            texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, y, texture.Width, rows), band, 0, count);
        }
    }

    internal static byte[] Premultiplied(byte[] straight)
    {
        var result = new byte[straight.Length];
        Premultiply(straight, 0, result, straight.Length);
        return result;
    }

    // Premultiplied pixels filter without dark fringes at the edges of shapes.
    private static void Premultiply(byte[] straight, int start, byte[] result, int count)
    {
        for (var i = 0; i < count; i += 4)
        {
            var a = straight[start + i + 3];
            result[i] = (byte)((straight[start + i] * a + 127) / 255);
            result[i + 1] = (byte)((straight[start + i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((straight[start + i + 2] * a + 127) / 255);
            result[i + 3] = a;
        }
    }

    public void Dispose()
    {
        Texture.Dispose();
        DropMasks();
    }
}
