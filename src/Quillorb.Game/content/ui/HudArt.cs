/*
 * Paints the HUD's small pictures in code and hands them out as sprites. Skull, Sword and Head ask
 * one shared cache for a name and pass along the painter for it. The painters lay shapes from back
 * to front, add an outline and turn the result into a sprite; their y runs downwards, so small
 * values are at the top. KindColor serves PaintHead as well as outside callers, so a head and its
 * accent match.
 */
using System.Numerics;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay;

/// <summary>The HUD's own icons (skull, sword, the zombie heads of the kill counters), painted once per run.</summary>
public static class HudArt
{
    public static readonly Color SkullColor = Color.FromHex("#EDE6D6");
    public static readonly Color SteelColor = Color.FromHex("#D7DEE8");
    public static readonly Color HiltColor = Color.FromHex("#C9902E");
    public static readonly Color Outline = Color.FromHex("#141A2E");

    /// <summary>
    /// The name is the key, so two pictures must not share one; a head's is "head " plus its kind,
    /// such as "head BigBoss".
    /// </summary>
    private static readonly ArtCache<string, Sprite> s_art = new();

    public static Sprite Skull => s_art.Get("skull", PaintSkull);

    public static Sprite Sword => s_art.Get("sword", PaintSword);

    /// <summary>A zombie head shaped and coloured by kind: Normal green-grey, Big wide and dark, Shooting lean; bosses wear spikes.</summary>
    public static Sprite Head(EnemyKind kind) => s_art.Get("head " + kind, () => PaintHead(kind));

    /// <summary>The body colour of a kind, for accents next to its counter.</summary>
    public static Color KindColor(EnemyKind kind) => kind switch
    {
        EnemyKind.Big or EnemyKind.BigBoss => Color.FromHex("#4F6B4A"),
        EnemyKind.Shooting or EnemyKind.ShootingBoss => Color.FromHex("#8FB36A"),
        _ => Color.FromHex("#86A38A"),
    };

    private static Sprite PaintSkull()
    {
        using var p = new Painter(96, 96);
        var shade = Color.Lerp(SkullColor, Color.FromHex("#8C8270"), 0.45f);
        p.FillCircle(48, 40, 32, Paint.Vertical(Color.White.WithAlpha(1f), SkullColor, 8, 70));
        p.FillRoundedRect(30, 56, 36, 26, 8, SkullColor);
        p.FillEllipse(36, 44, 9, 10, Color.FromHex("#2A2233"));
        p.FillEllipse(60, 44, 9, 10, Color.FromHex("#2A2233"));
        p.FillTriangle(new Vector2(48, 54), new Vector2(43, 63), new Vector2(53, 63), Color.FromHex("#2A2233"));
        // Three teeth at x 35, 45 and 55, reaching from y 72 to 82, the lower edge of the jaw.
        for (var i = 0; i < 3; i++)
            p.FillRoundedRect(35 + i * 10, 72, 3, 10, 1.5f, shade);
        p.Outline(3, Outline);
        return p.ToSprite(100f, null, "skull");
    }

    // Drawn pointing up; the templates turn the two swords apart.
    private static Sprite PaintSword()
    {
        using var p = new Painter(64, 160);
        var edge = Color.Lerp(SteelColor, Color.White, 0.6f);
        p.FillPolygon([new(32, 4), new(42, 18), new(42, 108), new(22, 108), new(22, 18)], Paint.Horizontal(edge, SteelColor, 22, 42));
        p.Line(new Vector2(32, 14), new Vector2(32, 104), 2.5f, Color.Lerp(SteelColor, Outline, 0.3f));
        // Guard, grip and pommel each overlap the piece above (the blade ends at 108, the guard
        // starts at 106), so no gap shows.
        p.FillRoundedRect(6, 106, 52, 12, 5, HiltColor);
        p.FillRoundedRect(26, 116, 12, 28, 4, Color.FromHex("#6B3F1E"));
        p.FillCircle(32, 148, 8, HiltColor);
        p.Outline(3, Outline);
        return p.ToSprite(100f, null, "sword");
    }

    private static Sprite PaintHead(EnemyKind kind)
    {
        using var p = new Painter(96, 96);
        var body = KindColor(kind);
        var dark = Color.Lerp(body, Outline, 0.45f);
        var boss = kind is EnemyKind.NormalBoss or EnemyKind.BigBoss or EnemyKind.ShootingBoss;
        var (rx, ry) = kind switch
        {
            EnemyKind.Big or EnemyKind.BigBoss => (38f, 30f),
            EnemyKind.Shooting or EnemyKind.ShootingBoss => (24f, 32f),
            _ => (30f, 30f),
        };
        // A boss's head sits 6 lower to make room for the spikes: a ShootingBoss's tips reach y 56
        // - 32 - 16 = 8, where at 50 they would reach 2.
        var cy = boss ? 56f : 50f;
        if (boss)
        {
            // A crown of spikes over the head.
            for (var i = 0; i < 5; i++)
            {
                // Spaced by the head's width: with rx 30 the spikes stand 12.6 apart, from x 22.8
                // to 73.2. They are painted before the head, which covers the foot of the middle
                // one.
                var x = 48f + (i - 2) * rx * 0.42f;
                p.FillTriangle(new Vector2(x - 7, cy - ry + 6), new Vector2(x + 7, cy - ry + 6), new Vector2(x, cy - ry - 16), Color.FromHex("#E5484D"));
            }
        }
        p.FillEllipse(48, cy, rx, ry, Paint.Vertical(Color.Lerp(body, Color.White, 0.25f), body, cy - ry, cy + ry));
        p.FillEllipse(48 - rx * 0.4f, cy - 4, 7, 8, Color.FromHex("#FFF27A"));
        p.FillEllipse(48 + rx * 0.4f, cy - 4, 5, 6, Color.FromHex("#FFF27A"));
        p.FillEllipse(48 - rx * 0.4f, cy - 3, 3, 3, Outline);
        p.FillEllipse(48 + rx * 0.4f, cy - 3, 2.5f, 2.5f, Outline);
        p.FillRoundedRect(48 - rx * 0.45f, cy + ry * 0.4f, rx * 0.9f, 6, 3, dark);
        // Runs from the lean head's side, 48 + 24 = 72, out to x 86; from the wide head's side it
        // would end at 100, past the 96-wide canvas.
        if (kind is EnemyKind.Shooting or EnemyKind.ShootingBoss)
            p.Line(new Vector2(48 + rx, cy + 10), new Vector2(48 + rx + 14, cy - 18), 4, Color.FromHex("#8A5A2B"));
        p.Outline(3, Outline);
        return p.ToSprite(100f, null, "head " + kind);
    }
}
