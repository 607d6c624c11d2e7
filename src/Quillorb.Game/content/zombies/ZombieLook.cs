/*
 * Fixed looks that ZombieContent.BuildTemplates turns into enemy templates; Sling goes beyond
 * looks, as it also makes the zombie ranged and gives it a projectile.
 */
using Quillorb.Engine.Rendering;

/// <summary>How one zombie kind looks: its colours, its build and what it carries.</summary>
internal sealed record ZombieLook(
    string Name,
    Color Skin,
    Color SkinShade,
    Color Shirt,
    Color ShirtDark,
    Color Trousers,
    float Width,
    float Scale,
    float Radius,
    bool Sling,
    bool Crown)
{
    internal static readonly ZombieLook Normal = new("Normal", Color.FromHex("#9BB08C"), Color.FromHex("#74876A"),
        Color.FromHex("#7A6A55"), Color.FromHex("#564A3B"), Color.FromHex("#46506A"), 1f, 1f, 0.3f, false, false);

    /// <summary>
    /// Scale also sets body mass as its square, here 1.2 × 1.2 = 1.44, while Radius goes to the
    /// collider unscaled.
    /// </summary>
    internal static readonly ZombieLook Big = new("Big", Color.FromHex("#5F7361"), Color.FromHex("#44544A"),
        Color.FromHex("#4B3C42"), Color.FromHex("#32282D"), Color.FromHex("#2C3344"), 1.45f, 1.2f, 0.4f, false, false);

    internal static readonly ZombieLook Shooting = new("Shooting", Color.FromHex("#A9BC8A"), Color.FromHex("#82966A"),
        Color.FromHex("#52704E"), Color.FromHex("#3A5238"), Color.FromHex("#5A4A3A"), 0.78f, 1f, 0.28f, true, false);

    /// <summary>
    /// Copies Normal, so it must stay below it: static fields initialise in textual order, and a
    /// null source would throw. Skin, trousers and Width carry over.
    /// </summary>
    internal static readonly ZombieLook NormalBoss = Normal with { Name = "NormalBoss", Scale = 1.45f, Radius = 0.42f, Crown = true, Shirt = Color.FromHex("#7A3F48"), ShirtDark = Color.FromHex("#55282F") };

    internal static readonly ZombieLook BigBoss = Big with { Name = "BigBoss", Scale = 1.6f, Radius = 0.52f, Crown = true, Shirt = Color.FromHex("#5A2E3E"), ShirtDark = Color.FromHex("#3B1D28") };

    /// <summary>
    /// Sling stays true from Shooting, so this boss is ranged too.
    /// </summary>
    internal static readonly ZombieLook ShootingBoss = Shooting with { Name = "ShootingBoss", Scale = 1.4f, Radius = 0.38f, Crown = true, Shirt = Color.FromHex("#3F5A6E"), ShirtDark = Color.FromHex("#2A3D4B") };
}
