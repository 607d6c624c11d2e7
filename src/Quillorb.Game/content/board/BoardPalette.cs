/*
 * Holds the board's fixed colours and picks a zone's colour from its multiplier.
 * BoardContent.CreateZone passes each multiplier to ZoneColor and uses the result for the zone's
 * highlight and, lightened towards white, its two light beams. The row 2, 3, 5, 3, 2 therefore
 * comes out teal, gold, magenta, gold, teal.
 */
using Quillorb.Engine.Rendering;


/// <summary>The board's colours.</summary>
internal static class BoardPalette
{
    public static readonly Color Navy = Color.FromHex("#1B2340");
    public static readonly Color NavyDeep = Color.FromHex("#121830");
    public static readonly Color NavyLift = Color.FromHex("#25305A");
    public static readonly Color Ivory = Color.FromHex("#F2E6C9");
    public static readonly Color IvoryRim = Color.FromHex("#B9A57E");
    public static readonly Color PegGlow = Color.FromHex("#FFD75E");
    public static readonly Color Brass = Color.FromHex("#E9B949");
    public static readonly Color BrassDark = Color.FromHex("#9C7420");
    public static readonly Color BrassLight = Color.FromHex("#FFE9A8");
    public static readonly Color Penetrate = Color.FromHex("#38D6F2");
    public static readonly Color Explosive = Color.FromHex("#FF7A2E");
    public static readonly Color Electric = Color.FromHex("#A06BFF");
    public static readonly Color Spark = Color.FromHex("#FFF27A");
    /// <summary>
    /// ZoneColor gives this for 2 and everything below, zero and negatives included.
    /// </summary>
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Gold = Color.FromHex("#F5B52E");
    /// <summary>
    /// ZoneColor's fallback for 5 and above, so a larger multiplier still gets a colour without a
    /// new case.
    /// </summary>
    public static readonly Color Magenta = Color.FromHex("#E8368F");
    public static readonly Color Outline = Color.FromHex("#141A30");
    /// <summary>
    /// Given as float components from 0 to 1 because it is translucent, unlike the six-digit hex
    /// colours.
    /// </summary>
    public static readonly Color Shadow = new(0.03f, 0.04f, 0.09f, 0.55f);

    /// <summary>The bigger the multiplier, the hotter the colour.</summary>
    public static Color ZoneColor(int multiplier) => multiplier switch
    {
        <= 2 => Teal,
        3 or 4 => Gold,
        _ => Magenta,
    };
}
