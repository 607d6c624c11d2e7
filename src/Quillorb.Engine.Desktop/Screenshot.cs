using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quillorb.Engine.Desktop;

/// <summary>Saves what was drawn into the back buffer as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>Called after the frame was drawn and before it is presented.</summary>
    public static void SaveBackBuffer(GraphicsDevice device, string path)
    {
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        var pixels = new XnaColor[width * height];
        device.GetBackBufferData(pixels);
        // The back buffer's alpha is whatever blending left there; the picture on screen is opaque.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i].A = 255;

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        using var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        using var file = File.Create(path);
        texture.SaveAsPng(file, width, height);
    }
}
