namespace Quillorb.Engine.Desktop;

/// <summary>
/// Our own 5×7 pixel glyphs for when no system font is found: upper-case letters (lower case is drawn as
/// upper case), digits and common punctuation. Each glyph is seven rows of five bits, as hex pairs, top row first.
/// </summary>
internal static class BitmapFontGlyphs
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    public const string Characters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789.,:!?-+/%()'\"=_#*<>";

    /// <summary>Rows of the glyph drawn for characters not in <see cref="Characters"/>: a hollow box.</summary>
    public const string Unknown = "1F11111111111F";

    public static readonly string[] Rows =
    [
        "0E11111F111111",
        "1E11111E11111E",
        "0E11101010110E",
        "1E11111111111E",
        "1F10101E10101F",
        "1F10101E101010",
        "0E11101711110F",
        "1111111F111111",
        "0E04040404040E",
        "0702020202120C",
        "11121418141211",
        "1010101010101F",
        "111B1515111111",
        "11111915131111",
        "0E11111111110E",
        "1E11111E101010",
        "0E11111115120D",
        "1E11111E141211",
        "0F10100E01011E",
        "1F040404040404",
        "1111111111110E",
        "11111111110A04",
        "1111111515150A",
        "11110A040A1111",
        "11110A04040404",
        "1F01020408101F",
        "0E11131519110E",
        "040C040404040E",
        "0E11010204081F",
        "1F02040201110E",
        "02060A121F0202",
        "1F101E0101110E",
        "0608101E11110E",
        "1F010204080808",
        "0E11110E11110E",
        "0E11110F01020C",
        "00000000000C0C",
        "000000000C0408",
        "000C0C000C0C00",
        "04040404040004",
        "0E110102040004",
        "0000001F000000",
        "0004041F040400",
        "01020204080810",
        "19190204081313",
        "02040808080402",
        "08040202020408",
        "04040800000000",
        "0A0A0000000000",
        "00001F001F0000",
        "0000000000001F",
        "0A0A1F0A1F0A0A",
        "00150E1F0E1500",
        "02040810080402",
        "08040201020408",
    ];
}
