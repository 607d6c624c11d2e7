/*
 * Checks that FontFile accepts only files whose header, table directory and tables hold together,
 * and names the first problem otherwise. Font builds a tiny valid file in memory, and the helpers
 * at the end damage it or wrap it in a collection, so each refused case differs from a good font
 * in one respect. FontFile.Check is tested on such bytes directly, while FontFile.Read is tested
 * on real paths, where existence, kind and size are checked before the content.
 */
using System.Buffers.Binary;
using System.Text;
using Quillorb.Engine.Desktop;

namespace Quillorb.Engine.Tests.Desktop;

/// <summary>Font files are checked before the rasterizer, which trusts every offset, ever reads them.</summary>
public sealed class FontFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // A minimal TrueType file: the tables the rasterizer reads at once, each long enough, all zeros.
    private static byte[] Font(Action<List<(string Tag, int Length)>>? change = null, int extraOffset = 0)
    {
        // cmap has to stay first, because WithCmapMapOffset looks for it in the first record.
        var tables = new List<(string Tag, int Length)> { ("cmap", 16), ("glyf", 4), ("head", 54), ("hhea", 36), ("hmtx", 4), ("loca", 4) };
        // The edit comes before anything is laid out, so the table count, offsets and file size
        // all fit the changed list.
        change?.Invoke(tables);
        // 12 bytes of header and 16 for each table record: 108 for the six tables, which with 118
        // bytes of content makes a file of 226.
        var directory = 12 + 16 * tables.Count;
        var data = new byte[directory + tables.Sum(t => t.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(data, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), (ushort)tables.Count);
        var offset = directory;
        for (var i = 0; i < tables.Count; i++)
        {
            var record = data.AsSpan(12 + 16 * i);
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(record);
            // extraOffset shifts only the offset that is written down, not the table itself. 1000
            // therefore points past the end of the file, and 16 makes room for a collection header
            // in front.
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)(offset + extraOffset));
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)tables[i].Length);
            if (tables[i].Tag == "cmap")
            {
                // One map record whose subtable follows it.
                BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(offset + 2), 1);
                // The offset counts from the start of cmap: 4 bytes of header and one record of 8
                // put the subtable at 12, inside the table's 16 bytes.
                BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(offset + 8), 12);
            }
            offset += tables[i].Length;
        }
        return data;
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "short", "5 bytes is too short for a font" },
        { "random", "no TrueType or OpenType header" },
        { "no tables", "a font header with 0 tables" },
        { "directory past the end", "the table directory of 40 tables runs past the end of the file" },
        { "table past the end", "the 'cmap' table runs past the end of the file" },
        { "no head", "no 'head' table" },
        { "short head", "the 'head' table is only 20 bytes" },
        { "no outlines", "no glyph outlines ('glyf' with 'loca', or 'CFF ')" },
        { "unreadable tag", "table 0 has no readable name" },
        { "map outside cmap", "character map 0 lies outside the 'cmap' table" },
        { "empty collection", "a font collection without fonts" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_no_sane_font_is_refused_with_the_reason(string name, string expected)
    {
        // The names in Refused select the arms, and a name without an arm throws. For example, 40
        // claimed tables need a directory of 12 + 16 × 40 = 652 bytes, far more than the 226 there
        // are.
        var data = name switch
        {
            "short" => [1, 2, 3, 4, 5],
            "random" => RandomBytes(400),
            "no tables" => Font(t => t.Clear()),
            "directory past the end" => WithTableCount(Font(), 40),
            "table past the end" => Font(extraOffset: 1000),
            "no head" => Font(t => t.RemoveAll(x => x.Tag == "head")),
            "short head" => Font(t => t[t.FindIndex(x => x.Tag == "head")] = ("head", 20)),
            "no outlines" => Font(t => t.RemoveAll(x => x.Tag == "loca")),
            "unreadable tag" => Font(t => t[0] = ("\u0001\u0002ab", 16)),
            "map outside cmap" => WithCmapMapOffset(Font(), 4000),
            "empty collection" => Collection(fonts: 0),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };

        Assert.Null(FontFile.Check(data, out var problem));
        Assert.Equal(expected, problem);
    }

    [Fact]
    public void A_sane_font_is_handed_on_as_read()
    {
        var font = Font();
        var path = _folder.File("ok.ttf");
        File.WriteAllBytes(path, font);

        // Read must return the same bytes and no problem, which also shows that the font the other
        // cases damage is itself accepted.
        Assert.Equal(font, FontFile.Read(path, out var problem));
        Assert.Null(problem);
    }

    [Fact]
    public void The_first_font_of_a_collection_is_taken_out_as_a_plain_font()
    {
        var collection = Collection(fonts: 1);

        var font = FontFile.Check(collection, out var problem);

        Assert.Null(problem);
        Assert.NotNull(font);
        // The result starts with the TrueType version instead of the collection's "ttcf" tag.
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        // The tables stay where the collection had them, and the directory at the front points at them.
        Assert.NotNull(FontFile.Check(font, out _));
        // 16 + 12 + 16 × 6 = 124 is where the table contents begin, after the collection header
        // and the font's own directory. From there on nothing may have moved or changed.
        Assert.Equal(collection.AsSpan(16 + 12 + 16 * 6).ToArray(), font.AsSpan(16 + 12 + 16 * 6).ToArray());
    }

    [Fact]
    public void Empty_special_missing_and_huge_files_are_never_read()
    {
        var empty = _folder.File("empty.ttf");
        File.WriteAllBytes(empty, []);
        var huge = _folder.File("huge.ttf");
        // SetLength gives the file its size without writing content, one byte over the limit. The
        // using statement closes it before Read opens it.
        using (var stream = File.Create(huge))
            stream.SetLength(FontFile.MaxBytes + 1);

        Assert.Null(FontFile.Read(empty, out var problem));
        Assert.Equal("the file is empty or not a regular file", problem);
        Assert.Null(FontFile.Read(huge, out problem));
        Assert.Equal($"the file is {FontFile.MaxBytes + 1} bytes, more than the {FontFile.MaxBytes} a font may have", problem);
        Assert.Null(FontFile.Read(_folder.File("none.ttf"), out problem));
        Assert.Equal("the file does not exist", problem);
        if (OperatingSystem.IsLinux())
        {
            // Endless: reading it whole would take all memory.
            Assert.Null(FontFile.Read("/dev/zero", out problem));
            Assert.Equal("the file is empty or not a regular file", problem);
        }
        // The test assembly is an ordinary file that starts with "MZ", so it gets past the file
        // checks and is refused for its header.
        Assert.Null(FontFile.Read(typeof(FontFileTests).Assembly.Location, out problem));
        Assert.Equal("no TrueType or OpenType header", problem);
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // A fixed seed gives the same bytes in each run, so the case cannot turn into a valid
        // header by chance.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Overwrites the count in the caller's array and leaves the six real records as they are, so
    /// only the header's claim is wrong.
    /// </summary>
    private static byte[] WithTableCount(byte[] font, ushort count)
    {
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), count);
        return font;
    }

    private static byte[] WithCmapMapOffset(byte[] font, uint offset)
    {
        // 12 + 8 is the offset field of the first table record, so this works only while cmap is
        // listed first.
        var cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 8));
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(cmap + 8), offset);
        return font;
    }

    // A collection header of 16 bytes followed by one font whose table offsets count from the file's start.
    private static byte[] Collection(uint fonts)
    {
        // Table offsets in a collection count from the start of the whole file, so they are
        // written 16 higher to match the header put in front.
        var font = Font(extraOffset: 16);
        var data = new byte[16 + font.Length];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(data, 0);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(4), 0x00010000);
        // With 0 the font's bytes still follow, so the count alone makes the collection empty.
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), fonts);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), 16);
        font.CopyTo(data, 16);
        return data;
    }
}
