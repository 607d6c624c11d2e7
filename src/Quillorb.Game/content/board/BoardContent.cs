using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;


/// <summary>
/// Builds the peg board of the game scene: background, peg grid builder, zone row, finish zone, side walls,
/// and the bullet template with its factory for the hand.
/// </summary>
public static class BoardContent
{
    public static readonly Vector3 GridOrigin = new(-4.2f, 3.5f, 0f);
    public static readonly int[] ZoneMultipliers = [2, 3, 5, 3, 2];
    public const float ZoneRowY = -4.6f;
    public const float FinishY = -5.6f;
    public const float WallX = 4.5f;

    /// <summary>
    /// The walls' inner faces (x ±4.3) stand inside the outer pegs' centres, so a bullet that lands on an
    /// outer peg against a wall rolls back into the board instead of resting pinned there.
    /// </summary>
    public const float WallThickness = 0.4f;

    // Lively but controlled: a brisk bounce off pegs, little friction so a ball rarely rests on a peg top.

    /// <summary>Light, so the anti-stuck nudge (an impulse) really frees a bullet resting on a peg.</summary>
    public const float BulletMass = 0.1f;
    public const float BulletBounciness = 0.45f;
    public const float BulletFriction = 0.05f;
    public const float BulletLinearDrag = 0.05f;
    public const float PegBounciness = 0.4f;
    public const float PegFriction = 0.05f;
    public const float WallBounciness = 0.3f;

    private const float BoardCentreY = -0.5f;
    private const float PegZ = 10f;

    /// <summary>Builds the board under <paramref name="parent"/> (world positions as laid out above) and returns its parts.</summary>
    public static BoardObjects Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RegisterBulletSprites();
        var physics = EngineContext.Current.Physics;
        // Bullets knock into each other: a burst from a still finger would otherwise trace one path into one zone.
        physics.SetLayerCollision(BoardLayers.Bullet, BoardLayers.Bullet, true);
        // Lightly, though: the solver's contacts between falling bullets cost the square of their number.
        physics.SetLayerLightCollision(BoardLayers.Bullet, BoardLayers.Bullet, true);

        var root = GameObject.CreateChild("Board", parent);
        root.Transform.Position = Vector3.Zero;

        var bg = GameObject.CreateChild("Background", root.Transform);
        bg.Transform.Position = new Vector3(0f, BoardCentreY, 20f);
        var bgRenderer = bg.AddComponent<SpriteRenderer>();
        bgRenderer.Sprite = BoardArt.Background;
        bgRenderer.SortingLayerId = GameLayers.Background;

        var bulletTemplate = CreateBulletTemplate();
        var pegTemplate = CreatePegTemplate();

        var builderObject = GameObject.CreateChild("Pegfall", root.Transform);
        var builder = builderObject.AddComponent<PegfallBuilder>();
        builder._pegPrefab = pegTemplate;
        builder._origin = GridOrigin with { Z = PegZ };
        builder._cellSize = new Vector2(0.7f, 0.7f);

        var zones = new List<MultiplierZone>();
        var step = 8.4f / ZoneMultipliers.Length;
        for (var k = 0; k < ZoneMultipliers.Length; k++)
        {
            var x = GridOrigin.X + step * (k + 0.5f);
            zones.Add(CreateZone(root.Transform, ZoneMultipliers[k], new Vector3(x, ZoneRowY, PegZ), bulletTemplate));
        }

        var finish = CreateFinishZone(root.Transform);
        CreateWall(root.Transform, "Wall Left", -WallX);
        CreateWall(root.Transform, "Wall Right", WallX);

        var factoryObject = GameObject.CreateChild("Bullet Factory", root.Transform);
        var factory = factoryObject.AddComponent<BulletFactory>();
        factory._bulletPrefab = bulletTemplate;

        return new BoardObjects(root, bgRenderer, builder, zones, finish, bulletTemplate, pegTemplate, factory);
    }

    /// <summary>The bullet: brass, dissolvable, a dynamic circle that knocks into other bullets.</summary>
    public static GameObject CreateBulletTemplate()
    {
        var go = GameObject.CreateTemplate("Bullet");
        go.Layer = BoardLayers.Bullet;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = BoardArt.Bullet;
        renderer.SortingLayerId = GameLayers.Board;
        renderer.SortingOrder = 20;
        renderer.SharedMaterial = Material.CreateDissolve("Bullet Dissolve");
        var body = go.AddComponent<Rigidbody>();
        body.BodyType = BodyType.Kinematic;
        body.Mass = BulletMass;
        body.LinearDrag = BulletLinearDrag;
        body.FreezeRotation = true;
        // Swept against pegs and walls (no bullet passes through them at any speed the board gives), but not
        // against each other: sweeping every pair of close bullets made the cost grow with their square.
        body.CollisionDetection = CollisionDetectionMode.Discrete;
        var collider = go.AddComponent<CircleCollider>();
        collider.Radius = BoardArt.BulletRadius;
        collider.Material = new PhysicsMaterial(BulletBounciness, BulletFriction);
        var bullet = go.AddComponent<BulletController>();
        bullet._rb2d = body;
        bullet._collider2D = collider;
        bullet._spriteRenderer = renderer;
        // The board's rectangle, with the lane's height above for a bullet that bounces high.
        bullet._boardMinX = -BoardArt.BoardWidth / 2f;
        bullet._boardMaxX = BoardArt.BoardWidth / 2f;
        bullet._boardMinY = BoardCentreY - BoardArt.BoardHeight / 2f;
        bullet._boardMaxY = BoardCentreY + BoardArt.BoardHeight;
        return go;
    }

    /// <summary>The peg: ivory with a rim and highlight, a solid circle tagged "Peg", its glow hidden.</summary>
    public static GameObject CreatePegTemplate()
    {
        var go = GameObject.CreateTemplate("Peg");
        go.Tag = PegController.PegTag;
        go.Layer = BoardLayers.Board;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = BoardArt.Peg;
        renderer.SortingLayerId = GameLayers.Board;
        renderer.SortingOrder = 10;
        var collider = go.AddComponent<CircleCollider>();
        collider.Radius = BoardArt.PegRadius;
        collider.Material = new PhysicsMaterial(PegBounciness, PegFriction);

        var light = GameObject.CreateChild("Light", go.Transform);
        var glow = light.AddComponent<SpriteRenderer>();
        glow.Sprite = BoardArt.PegGlow;
        glow.Blend = BlendMode.Additive;
        glow.SortingLayerId = GameLayers.Board;
        glow.SortingOrder = 11;
        light.SetActive(false);

        var peg = go.AddComponent<PegController>();
        peg._lightRoot = light.Transform;
        return go;
    }

    private static MultiplierZone CreateZone(Transform parent, int multiplier, Vector3 position, GameObject bulletTemplate)
    {
        var go = GameObject.CreateChild($"Zone x{multiplier}", parent);
        // Built inactive so the zone's creation hook sees its lights.
        go.SetActive(false);
        go.Layer = BoardLayers.Board;
        go.Transform.Position = position;
        var colour = BoardPalette.ZoneColor(multiplier);

        var body = go.AddComponent<SpriteRenderer>();
        body.Sprite = BoardArt.Zone(multiplier);
        body.SortingLayerId = GameLayers.Board;
        body.SortingOrder = 5;

        var top = CreateLight(go.Transform, "Light Top", colour, new Vector3(0f, BoardArt.ZoneHeight * 0.5f, 0f));
        var bottom = CreateLight(go.Transform, "Light Bottom", colour, new Vector3(0f, -BoardArt.ZoneHeight * 0.5f, 0f));

        var labelObject = GameObject.CreateChild("Label", go.Transform);
        labelObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        labelObject.Transform.LocalScale = new Vector3(MultiplierZone.BaseScale);
        var label = labelObject.AddComponent<TextRenderer>();
        label.Text = "x" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Line height in the label's own units: about half a world unit at the resting scale.
        label.Size = 0.5f / MultiplierZone.BaseScale;
        label.FontStyle = FontStyle.Bold;
        label.Color = Color.FromHex("#FFF8EC");
        label.OutlineColor = BoardPalette.Outline;
        label.OutlineWidth = 0.07f / MultiplierZone.BaseScale;
        label.SortingLayerId = GameLayers.Board;
        label.SortingOrder = 30;

        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector2(BoardArt.ZoneWidth, BoardArt.ZoneHeight);
        collider.IsTrigger = true;

        var zone = go.AddComponent<MultiplierZone>();
        zone._multiplier = multiplier;
        zone._bulletPrefab = bulletTemplate;
        zone._spawnRadius = 0.5f;
        zone._multiplierText = label;
        zone._highlightColor = colour;
        zone._lightRoot = top;
        zone._lightBottomRoot = bottom;
        go.SetActive(true);
        return zone;
    }

    private static Transform CreateLight(Transform parent, string name, Color colour, Vector3 localPosition)
    {
        var go = GameObject.CreateChild(name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = BoardArt.Beam;
        renderer.Color = Color.Lerp(colour, Color.White, 0.35f).WithAlpha(0.8f);
        renderer.Blend = BlendMode.Additive;
        renderer.SortingLayerId = GameLayers.Effects;
        return go.Transform;
    }

    private static FinishZone CreateFinishZone(Transform parent)
    {
        var go = GameObject.CreateChild("Finish Zone", parent);
        go.Layer = BoardLayers.Board;
        go.Transform.Position = new Vector3(0f, FinishY, PegZ);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = BoardArt.Finish;
        renderer.SortingLayerId = GameLayers.Board;
        renderer.SortingOrder = 4;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector2(BoardArt.BoardWidth, 0.5f);
        collider.IsTrigger = true;
        return go.AddComponent<FinishZone>();
    }

    private static void CreateWall(Transform parent, string name, float x)
    {
        var go = GameObject.CreateChild(name, parent);
        go.Layer = BoardLayers.Board;
        // From above the grid down to just above the finish zone, so collected bullets still reach it.
        go.Transform.Position = new Vector3(x, 0.2f, PegZ);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector2(WallThickness, 10.6f);
        collider.Material = new PhysicsMaterial(WallBounciness, 0.05f);
    }

    private static void RegisterBulletSprites()
    {
        BulletSprites.Register("bullet/brass", BoardArt.Bullet);
        BulletSprites.Register("bullet/penetrate", BoardArt.PenetrateBullet);
        BulletSprites.Register("bullet/explosive", BoardArt.ExplosiveBullet);
        BulletSprites.Register("bullet/electric", BoardArt.ElectricBullet);
    }
}
