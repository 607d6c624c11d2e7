/*
 * Lays out the static half of the ball game in world units: pegs, walls and scoring bins, each a
 * new GameObject with its own collider. Build is the entry point; it works out positions and hands
 * them to Peg, Wall and Bin, and keeps no reference to what they make. During play the objects act
 * through their components: DemoBall looks for DemoPeg or DemoZone on the object it touches, so
 * each must sit on the object that holds the collider. DemoDropper reads Left, Right and
 * DropHeight to place new balls inside this layout.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;

namespace Quillorb.Desktop.Demo;

/// <summary>Builds the peg board: staggered ivory pegs, side rails, and six catch bins with multipliers.</summary>
internal static class DemoBoard
{
    public const float Left = -4.7f;
    public const float Right = 4.7f;
    public const float DropHeight = 4.3f;
    private const float PegRadius = 0.16f;
    private const float BinTop = -3.45f;
    private const float BinBottom = -4.45f;

    /// <summary>
    /// Bins from left to right. The length also sets the bin width and the number of dividers: six
    /// entries give 9.4 / 6, about 1.57 units each.
    /// </summary>
    private static readonly int[] s_multipliers = [5, 3, 2, 2, 3, 5];

    public static void Build()
    {
        var pegSprite = DemoArt.Ball(PegRadius, DemoArt.Ivory, "peg");
        var light = GlowSprite(PegRadius * 3.2f, DemoArt.Glow);
        var pegMaterial = new PhysicsMaterial(bounciness: 0.35f, friction: 0.1f);
        for (var row = 0; row < 8; row++)
        {
            // Odd rows start half a 1.1 step further in, so their pegs sit below the gaps of the
            // row above: even rows run from -3.85 to 3.85, odd rows from -3.3 to 3.3.
            var even = row % 2 == 0;
            var count = even ? 8 : 7;
            var x0 = even ? -3.85f : -3.3f;
            for (var i = 0; i < count; i++)
                Peg(new Vector2(x0 + i * 1.1f, 3.55f - row * 0.88f), pegSprite, light, pegMaterial);
        }

        var rail = DemoArt.Box(22, 860, 10, DemoArt.Ivory, DemoArt.Darker(DemoArt.Ivory, 0.25f), DemoArt.Darker(DemoArt.Ivory, 0.5f), DemoArt.PixelsPerUnit);
        // Each rail's centre lies half its width outside the limit, which puts the inner face
        // exactly at Left or Right. The rails span y -4.45 to 4.15, from the floor to just below
        // DropHeight.
        Wall("Left rail", new Vector2(Left - 0.11f, -0.15f), new Vector2(0.22f, 8.6f), rail);
        Wall("Right rail", new Vector2(Right + 0.11f, -0.15f), new Vector2(0.22f, 8.6f), rail);
        // The top face is at BinBottom. With a null sprite Wall adds only the collider, so the
        // floor is not drawn.
        Wall("Floor", new Vector2(0f, BinBottom - 0.1f), new Vector2(Right - Left, 0.2f), null);

        var binWidth = (Right - Left) / s_multipliers.Length;
        var divider = DemoArt.Box(16, 100, 8, DemoArt.Ivory, DemoArt.Darker(DemoArt.Ivory, 0.25f), DemoArt.Darker(DemoArt.Ivory, 0.5f), DemoArt.PixelsPerUnit);
        // Starts at 1 because the rails already close the outer sides: six bins need five
        // dividers.
        for (var k = 1; k < s_multipliers.Length; k++)
            Wall("Divider", new Vector2(Left + k * binWidth, (BinTop + BinBottom) / 2f), new Vector2(0.16f, BinTop - BinBottom), divider);
        for (var k = 0; k < s_multipliers.Length; k++)
            Bin(k, new Vector2(Left + (k + 0.5f) * binWidth, BinBottom), binWidth);
    }

    private static void Peg(Vector2 at, Sprite sprite, Sprite light, PhysicsMaterial material)
    {
        var go = new GameObject("Peg");
        go.Transform.Position = new Vector3(at, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = 10;
        go.AddComponent<CircleCollider>().Radius = PegRadius;
        go.GetComponent<CircleCollider>()!.Material = material;
        var glow = GameObject.CreateChild("Light", go.Transform).AddComponent<SpriteRenderer>();
        glow.Sprite = light;
        glow.Blend = BlendMode.Additive;
        // Alpha 0 hides the light until DemoPeg.Hit raises it to 1 and fades it out again.
        glow.Color = new Color(1f, 1f, 1f, 0f);
        glow.SortingOrder = 11;
        go.AddComponent<DemoPeg>().Light = glow;
    }

    private static void Wall(string name, Vector2 at, Vector2 size, Sprite? sprite)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider>().Size = size;
        if (sprite is null)
            return;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = 12;
    }

    private static void Bin(int index, Vector2 bottom, float width)
    {
        var multiplier = s_multipliers[index];
        // A multiplier other than 5 or 3 falls through to teal.
        var color = multiplier switch { 5 => DemoArt.Magenta, 3 => DemoArt.Glow, _ => DemoArt.Teal };
        var go = new GameObject($"Bin x{multiplier}");
        go.Transform.Position = new Vector3(bottom.X, bottom.Y + 0.25f, 0f);
        var trigger = go.AddComponent<BoxCollider>();
        // Ends 0.1 inside the bin's edges, clear of a divider's half width of 0.08. It covers y
        // -4.35 to -4.05, which takes in the centre of a ball of radius 0.2 resting on the floor
        // (-4.25).
        trigger.Size = new Vector2(width - 0.2f, 0.3f);
        trigger.IsTrigger = true;

        var glow = GameObject.CreateChild("Glow", go.Transform).AddComponent<SpriteRenderer>();
        var px = (int)(width * DemoArt.PixelsPerUnit) - 24;
        glow.Sprite = DemoArt.Box(px, 86, 14, color.WithAlpha(0.55f), color.WithAlpha(0.15f), color.WithAlpha(0.8f), DemoArt.PixelsPerUnit);
        glow.Color = new Color(1f, 1f, 1f, 0.25f);
        glow.SortingOrder = 1;
        glow.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);

        var label = GameObject.CreateChild("Label", go.Transform).AddComponent<TextRenderer>();
        label.Text = $"x{multiplier}";
        label.Size = 0.42f;
        label.FontStyle = FontStyle.Bold;
        label.Color = new Color(1f, 1f, 1f, 1f);
        label.OutlineColor = DemoArt.Darker(color, 0.6f);
        label.OutlineWidth = 0.05f;
        label.SortingOrder = 20;
        label.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);

        var zone = go.AddComponent<DemoZone>();
        zone.Multiplier = multiplier;
        zone.Color = color;
        zone.Label = label;
        zone.Glow = glow;
    }

    private static Sprite GlowSprite(float radiusUnits, Color color)
    {
        var r = radiusUnits * DemoArt.PixelsPerUnit;
        // Rounded up so the whole circle fits: a radius of 51.2 pixels needs 102.4, giving an
        // image 103 pixels wide.
        var size = (int)MathF.Ceiling(2 * r);
        var p = new Painter(size, size);
        p.RadialGlow(size / 2f, size / 2f, r, color, 2.2f);
        return p.ToSprite(DemoArt.PixelsPerUnit, name: "peg light");
    }
}
