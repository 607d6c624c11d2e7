/*
 * Decodes a PNG file into packed RGB numbers, one per pixel. Read checks the signature, walks the
 * chunks, gathers the compressed image data and inflates it as a whole. It then restores the rows
 * from the top down through Unfilter and Paeth, because a row's filter may refer to the row above.
 * A wrong signature, an unsupported format, a missing header or an unknown filter throws
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillorb.Smoke;

/// <summary>Just enough of PNG to read a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>0xRRGGBB per pixel (alpha dropped), rows from the top.</summary>
    public uint[] Pixels { get; }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        while (at + 8 <= data.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    var depth = body[8];
                    var colourType = body[9];
                    var interlace = body[12];
                    // Colour type 2 is RGB and 6 is RGBA; the byte arithmetic below relies on 8
                    // bits per channel and on rows stored in order.
                    if (depth != 8 || interlace != 0 || colourType is not (2 or 6))
                        throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colourType}, interlace {interlace}.");
                    channels = colourType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The image data may be split over several IDAT chunks that form one zlib
                    // stream, so they are joined first and inflated after the loop.
                    compressed.Write(body);
                    break;
            }
            // A break inside the switch leaves only the switch, so the loop needs this check of
            // its own.
            if (type == "IEND")
                break;
            // The 12 bytes are length, type and checksum, 4 each. A 13-byte IHDR starting at 8
            // puts the next chunk at 8 + 12 + 13 = 33.
            at += 12 + length;
        }
        if (width == 0 || channels == 0)
            throw new InvalidDataException("PNG without a header.");

        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is led by one filter byte: an RGB image 2 pixels wide has a stride of 6 and
        // takes 7 bytes per row.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);

        var pixels = new uint[width * height];
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row, so the row just decoded becomes the one above.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            Unfilter(filter, row, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var i = x * channels;
                // Bytes 18, 52, 86 become 0x123456. In an RGBA row the fourth byte is stepped
                // over.
                pixels[y * width + x] = (uint)(row[i] << 16 | row[i + 1] << 8 | row[i + 2]);
            }
            (previous, row) = (row, previous);
        }
        return new PngImage(width, height, pixels);
    }

    private static void Unfilter(byte filter, byte[] row, byte[] previous, int bpp)
    {
        // Works in place from left to right, so row[i - bpp] is already restored when it is
        // needed. Bytes left of the first pixel count as 0.
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            // Sums are made as int and cut to a byte, so they wrap at 256 as PNG filters require:
            // 250 + 10 gives 4.
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + up),
                3 => (byte)(row[i] + (left + up) / 2),
                4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. For 10, 20 and 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties go to a, then b; another order would decode some
    /// bytes wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
