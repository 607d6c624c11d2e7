using Microsoft.Xna.Framework.Graphics;
using Quillorb.Engine.Storage;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quillorb.Engine.Desktop;

/// <summary>Saves what was drawn into the back buffer as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Why a picture could not be written to <paramref name="path"/> (its folder is created if missing, and a
    /// probe file is written there and removed), or null when it can.
    /// </summary>
    public static string? CheckWritable(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
                return $"'{path}' is a folder, not a file";
            var folder = Path.GetDirectoryName(full) ?? ".";
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{path}' cannot be written: {e.Message}";
        }
    }

    /// <summary>
    /// Called after the frame was drawn and before it is presented. The file appears whole or not at all:
    /// the picture is written beside it under a temporary name and then moved into place.
    /// </summary>
    public static void SaveBackBuffer(GraphicsDevice device, string path)
    {
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        var pixels = new XnaColor[width * height];
        device.GetBackBufferData(pixels);
        // The back buffer's alpha is whatever blending left there; the picture on screen is opaque.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i].A = 255;

        using var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        AtomicFile.Write(path, file => texture.SaveAsPng(file, width, height));
    }
}
