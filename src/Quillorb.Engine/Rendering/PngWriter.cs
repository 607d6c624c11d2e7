/*
 * Encodes a raw RGBA8 buffer as a PNG in memory and can save the result to disk. Both Write
 * overloads end in Encode, which checks the buffer, then emits the signature and the IHDR, IDAT
 * and IEND chunks in that order. WriteChunk frames each chunk with its length and a checksum from
 * Crc, whose lookup table is built once at type initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quillorb.Engine.Rendering;

/// <summary>Writes 8-bit RGBA images as PNG (for screenshots and checking art by eye).</summary>
public static class PngWriter
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    /// <summary>Writes <paramref name="rgba"/> (straight alpha, row 0 at the top) to <paramref name="path"/>.</summary>
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(path);
        File.WriteAllBytes(path, Encode(width, height, rgba));
    }

    /// <summary>Writes a texture's pixels to <paramref name="path"/>.</summary>
    public static void Write(string path, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Write(path, texture.Width, texture.Height, texture.Pixels);
    }

    /// <summary>The PNG file bytes of the image.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        // The buffer must match exactly, four bytes a pixel: a 2×3 image needs 24.
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}×{height} RGBA, got {rgba.Length}.", nameof(rgba));

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Disposing z writes the last compressed data and the zlib trailer, so this block must
            // close before raw is read into IDAT.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                // PNG expects a filter byte before each row, so a row 2 pixels wide goes in as 9
                // bytes.
                for (var y = 0; y < height; y++)
                {
                    z.WriteByte(0); // filter: none
                    z.Write(rgba, y * stride, stride);
                }
            }
            WriteChunk(file, "IDAT", raw.ToArray());
        }
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        // The length counts data alone, not the type or checksum, so IEND writes 0.
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type then data, but not the length. Crc returns its running state
        // uninverted, which lets the calls chain; the starting ones and final inversion belong
        // here.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    internal static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // One shift per bit of n: 128 reaches 1 after seven, and the eighth gives 0xEDB88320.
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
