/*
 * Checks how a FontRenderer without a graphics device measures and places text, by working out the
 * expected numbers independently. The two measuring tests share one table of texts, one for the
 * system font and one for the pixel font, while the placement test runs both fonts in a loop where
 * system faces are found. LayOut returns the raster size it chose and leaves the placed lines in
 * the renderer's Lines, which the tests read right after. The last test compares a renderer
 * prepared beforehand with an unprepared one, both in results and in bytes allocated.
 */
using FontStashSharp;
using Quillorb.Engine.Desktop;

namespace Quillorb.Engine.Tests.Desktop;

/// <summary>
/// Pins what the text renderer measures against the plain recipe it stands for: every line measured on its
/// own at the measuring size with the system font (or the pixel-font formula), the widest line scaled to
/// the asked size, the lines exactly the size apart.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public sealed class FontRendererTests
{
    /// <summary>
    /// Expected widths are taken at this size and scaled by size / 64. It has to equal the size the
    /// renderer measures at, since a font measured at another size need not scale to the same
    /// width.
    /// </summary>
    private const int MeasureSize = 64;

    /// <summary>
    /// Rows hold the text, the asked size and bold. Split keeps empty entries, so "\n" counts as
    /// two empty lines: at size 20 the block is 0 wide and 40 high, and the empty text is still one
    /// line high.
    /// </summary>
    public static TheoryData<string, float, bool> Texts => new()
    {
        { "START", 104f, true },
        { "Level 12", 44f, false },
        { "", 30f, false },
        { "two\nlines", 50f, false },
        { "a much longer first line\nshort", 36.5f, true },
        { "\n", 20f, false },
        { "trailing\n", 20f, true },
        { "\nleading", 20f, false },
        { "x3  spaced  out ", 12.25f, false },
        { "Ünïcødé ✓ and ? marks", 28f, true },
        { "one\n\nblank between", 64f, false },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void System_font_measure_matches_each_line_measured_alone(string text, float size, bool bold)
    {
        var faces = SystemFontFaces.Load();
        if (!faces.Found)
            return; // no system font on this machine: the pixel-font case below still runs
        using var renderer = new FontRenderer(device: null);
        var fonts = bold ? faces.Bold! : faces.Regular!;
        var lines = text.Split('\n');
        var widest = lines.Max(l => l.Length == 0 ? 0f : fonts.GetFont(MeasureSize).MeasureString(l).X);

        var measured = renderer.Measure(text, size, bold);

        Assert.Equal(widest * size / MeasureSize, measured.X, 3);
        Assert.Equal(lines.Length * size, measured.Y, 3);
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Pixel_font_measure_follows_the_cell_formula(string text, float size, bool bold)
    {
        // Forces the pixel font even where system faces exist, so this case runs on any machine.
        using var renderer = new FontRenderer(device: null, systemFont: false);
        var lines = text.Split('\n');
        // A character takes 6 cells of size / 9, less one cell after the last. "START" is 5 * 6 -
        // 1 = 29 cells, about 335.1 wide at size 104. An empty line needs its own case, or it
        // would come out as minus one cell.
        var widest = lines.Max(l => l.Length == 0 ? 0f : l.Length * 6 * (MeasureSize / 9f) - MeasureSize / 9f);

        var measured = renderer.Measure(text, size, bold);

        Assert.True(renderer.UsingBitmapFont);
        Assert.Equal(widest * size / MeasureSize, measured.X, 3);
        Assert.Equal(lines.Length * size, measured.Y, 3);
    }

    /// <summary>
    /// Rows hold the text, the pixel size, bold and the two alignment fractions. Sizes 2 and 900
    /// reach both ends of the clamp; 50.4 and 36.5 reach the rounding.
    /// </summary>
    public static TheoryData<string, float, bool, float, float> Blocks => new()
    {
        { "START", 104f, true, 0.5f, 0.5f },
        { "two\nlines of text", 50.4f, false, 0f, 0f },
        { "a much longer first line\nshort\n", 36.5f, true, 1f, 1f },
        { "\nleading", 2f, false, 0.5f, 0f },
        { "huge", 900f, false, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Lines_are_placed_by_the_widest_line_and_the_raster_size(string text, float pixelSize, bool bold, float alignX, float alignY)
    {
        var faces = SystemFontFaces.Load();
        foreach (var systemFont in faces.Found ? new[] { true, false } : new[] { false })
        {
            using var renderer = new FontRenderer(device: null, systemFont);
            var fonts = bold ? faces.Bold : faces.Regular;
            var lines = text.Split('\n');
            // MathF.Round takes halves to the even number, so 36.5 gives 36; 2 is raised to 4 and
            // 900 lowered to 400.
            var expectedSize = Math.Clamp((int)MathF.Round(pixelSize), 4, 400);
            // Each line measured alone at the raster size.
            var widths = lines.Select(l => l.Length == 0 ? 0f
                : systemFont ? fonts!.GetFont(expectedSize).MeasureString(l).X
                : l.Length * 6 * (expectedSize / 9f) - expectedSize / 9f).ToArray();
            var blockWidth = widths.Max();

            var size = renderer.LayOut(text, pixelSize, bold, new Microsoft.Xna.Framework.Vector2(alignX, alignY));

            Assert.Equal(expectedSize, size);
            Assert.Equal(lines.Length, renderer.Lines.Count);
            // Start of the line within the whole text, moved past each line and its newline:
            // "two\nlines of text" has starts 0 and 4.
            var at = 0;
            for (var i = 0; i < lines.Length; i++)
            {
                var line = renderer.Lines[i];
                Assert.Equal(at, line.Start);
                Assert.Equal(lines[i].Length, line.Length);
                // Comes down to alignX * widths[i], so each line is aligned within the widest one.
                // With widths 100 and 60 and alignX 0.5, the second origin is 50 - 20 = 30.
                Assert.Equal(alignX * blockWidth - alignX * (blockWidth - widths[i]), line.Origin.X, 3);
                // The origin falls by one raster size per line: three lines at size 36 with alignY
                // 1 give 108, 72 and 36.
                Assert.Equal(alignY * lines.Length * size - i * size, line.Origin.Y, 3);
                at += lines[i].Length + 1;
            }
        }
    }

    /// <summary>
    /// Each text uses only prepared characters and newlines, and each size rounds into the prepared
    /// 4 to 30; 27.5 becomes 28. A row outside either would make glyphs during the counted calls.
    /// </summary>
    public static TheoryData<string, float> Numbers => new()
    {
        { "-7", 4.4f },
        { "-905", 19.6f },
        { "2468", 27.5f },
        { "31\n10", 14.2f },
        { "-0", 6f },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Prepared_characters_lay_out_and_measure_at_prepared_sizes_allocating_nothing_and_as_unprepared(string text, float pixelSize)
    {
        if (!SystemFontFaces.Load().Found)
            return; // the pixel font makes nothing per size
        const string characters = "-0123456789";
        var alignment = new Microsoft.Xna.Framework.Vector2(0.5f, 0.5f);
        // Another renderer first: what the process makes once (font tables, compiled code) is made there.
        using (var other = new FontRenderer(device: null))
        {
            other.Prepare(null, "ab", 12, bold: true);
            other.LayOut("ab", 12f, true, alignment);
        }
        using var prepared = new FontRenderer(device: null);
        using var plain = new FontRenderer(device: null);
        for (var size = 4; size <= 30; size++)
            prepared.Prepare(null, characters, size, bold: true);

        // The counter belongs to this thread, so tests running in parallel do not add to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var size0 = prepared.LayOut(text, pixelSize, true, alignment);
        // Size 38 lies beyond the prepared sizes and must still allocate nothing.
        var measured = prepared.Measure(text, 38f, true);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The copy allocates, so it is made only after the counter was read.
        var lines = prepared.Lines.ToArray();

        before = GC.GetAllocatedBytesForCurrentThread();
        var plainSize = plain.LayOut(text, pixelSize, true, alignment);
        var plainBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Unprepared, the same first lay-out makes its glyphs: the check above means something.
        Assert.True(plainBytes > 0);
        Assert.Equal(plainSize, size0);
        Assert.Equal(plain.Lines.ToArray(), lines);
        Assert.Equal(plain.Measure(text, 38f, true), measured);
    }
}
