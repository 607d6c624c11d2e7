using System.Buffers.Binary;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Reads a font file and checks it before the rasterizer sees it: the rasterizer trusts every offset in the
/// file, and a file that is not a font can crash the whole process. Accepts TrueType and OpenType fonts and
/// the first font of a collection.
/// </summary>
internal static class FontFile
{
    /// <summary>Largest font file read; the biggest system fonts are a few tens of megabytes.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private const int MaxTables = 256;
    private const int TableRecordSize = 16;
    private const int OffsetTableSize = 12;

    // Tables the rasterizer reads at once, with the fewest bytes it reads from each.
    private static readonly (string Tag, int MinLength)[] s_required = [("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 4)];

    /// <summary>
    /// The bytes of a font the rasterizer can take (for a collection, its first font), or null with
    /// <paramref name="problem"/> saying what is wrong.
    /// </summary>
    public static byte[]? Read(string path, out string? problem)
    {
        byte[] data;
        try
        {
            // Devices, pipes and other special files report no length: never open them.
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "the file does not exist";
                return null;
            }

            if (info.Length == 0)
            {
                problem = "the file is empty or not a regular file";
                return null;
            }

            if (info.Length > MaxBytes)
            {
                problem = $"the file is {info.Length} bytes, more than the {MaxBytes} a font may have";
                return null;
            }

            data = ReadBounded(path, (int)info.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the file could not be read: {e.Message}";
            return null;
        }

        return Check(data, out problem);
    }

    /// <summary>The font in <paramref name="data"/> as the rasterizer can take it, or null with the problem.</summary>
    public static byte[]? Check(byte[] data, out string? problem)
    {
        if (data.Length < OffsetTableSize)
        {
            problem = $"{data.Length} bytes is too short for a font";
            return null;
        }

        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == Tag("ttcf"))
            return FirstOfCollection(data, out problem);
        if (!IsFontTag(tag))
        {
            problem = "no TrueType or OpenType header";
            return null;
        }

        problem = CheckDirectory(data, 0);
        return problem is null ? data : null;
    }

    private static byte[] ReadBounded(string path, int length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var data = new byte[length];
        stream.ReadExactly(data);
        // A file that grew after its length was read is not read further.
        return data;
    }

    // The collection's tables keep their offsets from the start of the file, so moving the first font's table
    // directory to the front makes the file a plain font.
    private static byte[]? FirstOfCollection(byte[] data, out string? problem)
    {
        if (data.Length < OffsetTableSize + 4 || BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8)) == 0)
        {
            problem = "a font collection without fonts";
            return null;
        }

        var offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        if (offset > data.Length - OffsetTableSize || !IsFontTag(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)offset))))
        {
            problem = "the collection's first font has no TrueType or OpenType header";
            return null;
        }

        problem = CheckDirectory(data, (int)offset);
        if (problem is not null)
            return null;

        var directoryLength = OffsetTableSize + TableRecordSize * BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)offset + 4));
        if (TableStarts(data, (int)offset).Min() < directoryLength)
        {
            problem = "the collection's first font cannot be taken out of it";
            return null;
        }

        var font = (byte[])data.Clone();
        data.AsSpan((int)offset, directoryLength).CopyTo(font);
        return font;
    }

    // Null when every table lies inside the file and the tables the rasterizer needs are there.
    private static string? CheckDirectory(byte[] data, int start)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4));
        if (tables is 0 or > MaxTables)
            return $"a font header with {tables} tables";
        if ((long)start + OffsetTableSize + (long)TableRecordSize * tables > data.Length)
            return $"the table directory of {tables} tables runs past the end of the file";

        var found = new Dictionary<string, (uint Offset, uint Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = data.AsSpan(start + OffsetTableSize + TableRecordSize * i, TableRecordSize);
            var name = TagName(record[..4]);
            if (name is null)
                return $"table {i} has no readable name";
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)data.Length)
                return $"the '{name}' table runs past the end of the file";
            found.TryAdd(name, (offset, length));
        }

        foreach (var (name, minLength) in s_required)
        {
            if (!found.TryGetValue(name, out var table))
                return $"no '{name}' table";
            if (table.Length < minLength)
                return $"the '{name}' table is only {table.Length} bytes";
        }

        var outlines = found.ContainsKey("CFF ") || (found.ContainsKey("glyf") && found.ContainsKey("loca"));
        if (!outlines)
            return "no glyph outlines ('glyf' with 'loca', or 'CFF ')";
        return CheckCharacterMap(data, found["cmap"]);
    }

    // The rasterizer picks its character map from these records at once.
    private static string? CheckCharacterMap(byte[] data, (uint Offset, uint Length) cmap)
    {
        var span = data.AsSpan((int)cmap.Offset, (int)cmap.Length);
        int maps = BinaryPrimitives.ReadUInt16BigEndian(span[2..]);
        if (4L + 8L * maps > span.Length)
            return "the 'cmap' table lists more maps than it holds";
        for (var i = 0; i < maps; i++)
        {
            var mapOffset = BinaryPrimitives.ReadUInt32BigEndian(span[(4 + 8 * i + 4)..]);
            if ((ulong)mapOffset + 4 > (ulong)span.Length)
                return $"character map {i} lies outside the 'cmap' table";
        }

        return null;
    }

    private static IEnumerable<uint> TableStarts(byte[] data, int start)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4));
        for (var i = 0; i < tables; i++)
            yield return BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(start + OffsetTableSize + TableRecordSize * i + 8));
    }

    private static bool IsFontTag(uint tag) =>
        tag == 0x00010000 || tag == Tag("OTTO") || tag == Tag("true") || tag == Tag("typ1");

    private static uint Tag(string name) => BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(name));

    private static string? TagName(ReadOnlySpan<byte> tag)
    {
        foreach (var b in tag)
        {
            if (b is < 0x20 or > 0x7E)
                return null;
        }

        return System.Text.Encoding.ASCII.GetString(tag);
    }
}
