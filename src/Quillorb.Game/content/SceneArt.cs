using Quillorb.Engine.Rendering;

/// <summary>Colours and small painted pieces shared by the scenes' art.</summary>
public static class SceneArt
{
    public static readonly Color Navy = Color.FromHex("#1B2340");
    public static readonly Color NavyLight = Color.FromHex("#2A3763");
    public static readonly Color Ivory = Color.FromHex("#F2E6C9");
    public static readonly Color IvoryRim = Color.FromHex("#B9A98A");
    public static readonly Color Glow = Color.FromHex("#FFD75E");
    public static readonly Color Brass = Color.FromHex("#E9B949");
    public static readonly Color BrassDark = Color.FromHex("#9C7424");

    /// <summary>A navy field with a soft lighter centre, for full-screen backdrops.</summary>
    public static Sprite Backdrop(int width, int height, float pixelsPerUnit, string name)
    {
        using var p = new Painter(width, height);
        p.Clear(Navy);
        p.RadialGlow(width * 0.5f, height * 0.42f, MathF.Max(width, height) * 0.6f, NavyLight.WithAlpha(0.8f), 1.6f);
        return p.ToSprite(pixelsPerUnit, name: name);
    }

    /// <summary>An ivory peg with a darker rim and a soft shadow.</summary>
    public static Sprite Peg(int size = 48)
    {
        var c = size * 0.5f;
        var r = size * 0.32f;
        using var p = new Painter(size, size);
        p.FillCircle(c + 1.5f, c + 2.5f, r, Color.FromHex("#0B1020").WithAlpha(0.45f));
        p.FillCircle(c, c, r, IvoryRim);
        p.FillCircle(c, c, r - 2f, Paint.Vertical(Color.FromHex("#FFF8E6"), Ivory, c - r, c + r));
        return p.ToSprite(size / 0.5f, name: "peg");
    }

    /// <summary>A lit peg: the peg under a warm halo.</summary>
    public static Sprite LitPeg(int size = 96)
    {
        var c = size * 0.5f;
        using var p = new Painter(size, size);
        p.RadialGlow(c, c, size * 0.5f, Glow.WithAlpha(0.75f), 2.2f);
        p.FillCircle(c, c, size * 0.16f, Glow);
        p.FillCircle(c, c, size * 0.12f, Color.FromHex("#FFF4C8"));
        return p.ToSprite(size / 1f, name: "lit peg");
    }

    /// <summary>A brass bullet with a bright glow around it.</summary>
    public static Sprite GlowingBullet(int size = 128)
    {
        var c = size * 0.5f;
        var r = size * 0.13f;
        using var p = new Painter(size, size);
        p.RadialGlow(c, c, size * 0.5f, Glow.WithAlpha(0.85f), 2.4f);
        p.FillCircle(c, c, r + 2f, BrassDark);
        p.FillCircle(c, c, r, Paint.Radial(Color.FromHex("#FFE9A8"), Brass, new System.Numerics.Vector2(c - r * 0.35f, c - r * 0.35f), r * 1.3f));
        return p.ToSprite(size / 1.2f, name: "glowing bullet");
    }
}
