/*
 * Checks the PNG encoder by taking its output apart by hand. One test encodes a 3 by 2 picture,
 * walks the chunks from the signature to the end, then inflates the pixel data and compares it
 * with the input. The other checks that a buffer of the wrong size is refused.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Tests.Rendering;

public class PngWriterTests
{
    [Fact]
    public void Encoded_png_has_signature_header_valid_crcs_and_the_pixels_back()
    {
        var rgba = new byte[3 * 2 * 4];
        // The largest value is 23 * 11 = 253, so no byte wraps and all 24 differ; a swapped
        // channel or row would show.
        for (var i = 0; i < rgba.Length; i++)
            rgba[i] = (byte)(i * 11);
        var png = PngWriter.Encode(3, 2, rgba);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        var pos = 8;
        while (pos < png.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The checksum covers the type and data but not the length, and is inverted at the
            // end.
            Assert.Equal(crc, PngWriter.Crc(0xFFFFFFFFu, png.AsSpan(pos + 4, 4 + len)) ^ 0xFFFFFFFFu);
            chunks.Add((type, data));
            // Length, type and checksum take 4 bytes each around the data.
            pos += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        Assert.Equal(8, ihdr[8]);
        Assert.Equal(6, ihdr[9]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte plus 3 * 4 colour bytes, so the second row's pixels start at
        // 14.
        Assert.Equal(2 * (1 + 12), rows.Length);
        Assert.Equal(0, rows[0]);
        Assert.Equal(rgba[..12], rows[1..13]);
        Assert.Equal(rgba[12..], rows[14..26]);
    }

    [Fact]
    public void Mismatched_buffer_length_is_refused()
    {
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(2, 2, new byte[15]));
    }
}
