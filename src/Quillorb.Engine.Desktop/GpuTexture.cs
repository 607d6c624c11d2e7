using Microsoft.Xna.Framework.Graphics;
using Quillorb.Engine.Rendering;
using Texture = Quillorb.Engine.Rendering.Texture;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// What the back end keeps in <see cref="Texture.BackendHandle"/>: the uploaded texture (premultiplied alpha)
/// and the version it holds, plus the dissolve and outline masks baked per source rectangle.
/// </summary>
internal sealed class GpuTexture : IDisposable
{
    private readonly Dictionary<PixelRect, DissolveMasks> _masks = new();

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
        Texture.SetData(Premultiplied(source.Pixels));
        Version = source.Version;
        foreach (var m in _masks.Values)
            m.Dispose();
        _masks.Clear();
    }

    /// <summary>The masks for one region, baked on first use.</summary>
    public DissolveMasks MasksFor(Texture source, PixelRect rect, GraphicsDevice device)
    {
        if (!_masks.TryGetValue(rect, out var masks))
            _masks[rect] = masks = DissolveMasks.Bake(source, rect, device);
        return masks;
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
        texture.SetData(Premultiplied(source.Pixels));
        gpu = new GpuTexture(texture, source.Version);
        source.BackendHandle = gpu;
        return gpu;
    }

    // Premultiplied pixels filter without dark fringes at the edges of shapes.
    internal static byte[] Premultiplied(byte[] straight)
    {
        var result = new byte[straight.Length];
        for (var i = 0; i < straight.Length; i += 4)
        {
            var a = straight[i + 3];
            result[i] = (byte)((straight[i] * a + 127) / 255);
            result[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            result[i + 3] = a;
        }
        return result;
    }

    public void Dispose()
    {
        Texture.Dispose();
        foreach (var m in _masks.Values)
            m.Dispose();
        _masks.Clear();
    }
}
