using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// Builds the conveyor of the game scene: a tube up the right side of the board from the inlet by the
/// finish zone to the outlet in the combat lane, with a running belt, the two mouths and the suction
/// effects, and the <see cref="ConveyorController"/> wired to them.
/// </summary>
public static class ConveyorContent
{
    /// <summary>Name of the hero's ammo point the bullets are delivered to (made by the lane's content).</summary>
    public const string AmmoPointName = "HeroAmmoPoint";

    internal static readonly Vector3 InletPosition = new(5.2f, -5.6f, 0f);
    internal static readonly Vector3 OutletPosition = new(5.2f, 10.5f, 0f);

    private const float TubeX = 5.55f;
    private const float TubeBottom = -6.1f;
    private const float TubeTop = 10.9f;
    private const float ChevronSpacing = 0.8f;
    // Under the board bullets (order 20 on the board layer), which ride over the belt at order 100.
    private const int BodyOrder = 10;
    private const int ChevronOrder = 11;
    private const int MouthOrder = 12;
    // The outlet sits in the combat lane, whose backdrop is drawn on the lane layer.
    private const int OutletMouthLaneOrder = 4;

    /// <summary>
    /// Builds the conveyor under <paramref name="parent"/> and returns its controller. The ammo point is
    /// <paramref name="ammoPoint"/>, or else the scene's object named <see cref="AmmoPointName"/>, which must
    /// then exist already.
    /// </summary>
    public static ConveyorController Build(Transform parent, Transform? ammoPoint = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ammoPoint ??= FindAmmoPoint() ?? throw new InvalidOperationException(
            $"The conveyor needs the hero's ammo point: build the object \"{AmmoPointName}\" first or pass it in.");

        var root = GameObject.CreateChild("Conveyor", parent);
        root.Transform.Position = Vector3.Zero;

        var inlet = GameObject.CreateChild("ConveyorInlet", root.Transform).Transform;
        inlet.Position = InletPosition;
        var outlet = GameObject.CreateChild("ConveyorOutlet", root.Transform).Transform;
        outlet.Position = OutletPosition;

        BuildTube(root.Transform);
        AddSprite("InletMouth", root.Transform, ConveyorArt.Mouth, InletPosition with { X = TubeX - 0.1f }, MouthOrder);
        AddSprite("OutletMouth", root.Transform, ConveyorArt.Mouth, OutletPosition with { X = TubeX - 0.1f }, OutletMouthLaneOrder)
            .SortingLayerId = GameLayers.Lane;

        var controller = root.AddComponent<ConveyorController>();
        controller._inletPoint = inlet;
        controller._outletPoint = outlet;
        controller._ammoPoint = ammoPoint;
        controller._suckFX = [MakeInletSuction(inlet), MakeOutletPuff(outlet)];
        return controller;
    }

    private static Transform? FindAmmoPoint()
    {
        foreach (var t in GameObject.FindObjectsOfType<Transform>(includeInactive: true))
        {
            if (t.GameObject.Name == AmmoPointName)
                return t;
        }
        return null;
    }

    /// <summary>Paints the conveyor's art (any thread) so the game scene's build finds it ready.</summary>
    internal static void PaintArtAhead()
    {
        _ = ConveyorArt.Body(TubeTop - TubeBottom);
        _ = ConveyorArt.Mouth;
        _ = ConveyorArt.Chevron;
        _ = ConveyorArt.SuctionDot;
    }

    private static void BuildTube(Transform root)
    {
        var length = TubeTop - TubeBottom;
        AddSprite("ConveyorBelt", root, ConveyorArt.Body(length), new Vector3(TubeX, TubeBottom - 4f / ConveyorArt.PixelsPerUnit, 0f), BodyOrder);

        var belt = GameObject.CreateChild("BeltChevrons", root);
        belt.Transform.Position = new Vector3(TubeX, TubeBottom, 0f);
        var scroller = belt.AddComponent<BeltChevronScroller>();
        scroller._bottom = 0.35f;
        scroller._top = length - 0.35f;
        for (var y = scroller._bottom; y < scroller._top; y += ChevronSpacing)
        {
            var chevron = GameObject.CreateChild("Chevron", belt.Transform);
            chevron.Transform.LocalPosition = new Vector3(0f, y, 0f);
            var renderer = chevron.AddComponent<SpriteRenderer>();
            renderer.Sprite = ConveyorArt.Chevron;
            renderer.SortingLayerId = GameLayers.Board;
            renderer.SortingOrder = ChevronOrder;
            renderer.Color = Color.White.WithAlpha(0.85f);
        }
    }

    private static SpriteRenderer AddSprite(string name, Transform parent, Sprite sprite, Vector3 position, int order)
    {
        var go = GameObject.CreateChild(name, parent);
        go.Transform.Position = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerId = GameLayers.Board;
        renderer.SortingOrder = order;
        return renderer;
    }

    // Pale motes drawn into the inlet from a ring round it.
    private static ParticleEffect MakeInletSuction(Transform inlet)
    {
        var fx = MakeEffect("InletSuction", inlet);
        fx.Shape = ParticleShape.Circle;
        fx.ShapeRadius = 0.75f;
        fx.SetStartSpeed(-2.2f, -1.4f);
        fx.SetStartLifetime(0.3f, 0.4f);
        fx.SetStartSize(0.1f, 0.2f);
        fx.EmissionRate = 30f;
        fx.SetColorOverLifetime(Color.FromHex("#BFEFFF").WithAlpha(0.1f), Color.FromHex("#FFE9A8").WithAlpha(0.9f));
        fx.SizeOverLifetime = [new Keyframe<float>(0f, 1f), new Keyframe<float>(1f, 0.3f)];
        return fx;
    }

    // A soft puff blown out of the outlet toward the lane.
    private static ParticleEffect MakeOutletPuff(Transform outlet)
    {
        var fx = MakeEffect("OutletPuff", outlet);
        fx.Transform.Rotation = 60f;
        fx.Shape = ParticleShape.Cone;
        fx.ShapeRadius = 0.25f;
        fx.ConeAngle = 30f;
        fx.SetStartSpeed(0.8f, 1.6f);
        fx.SetStartLifetime(0.35f, 0.5f);
        fx.SetStartSize(0.12f, 0.24f);
        fx.EmissionRate = 18f;
        fx.SetColorOverLifetime(Color.FromHex("#FFF3D1").WithAlpha(0.8f), Color.FromHex("#BFEFFF").WithAlpha(0f));
        fx.SizeOverLifetime = [new Keyframe<float>(0f, 0.6f), new Keyframe<float>(1f, 1.4f)];
        return fx;
    }

    private static ParticleEffect MakeEffect(string name, Transform at)
    {
        var go = GameObject.CreateChild(name, at);
        go.Transform.LocalPosition = Vector3.Zero;
        var fx = go.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Looping = true;
        fx.Sprite = ConveyorArt.SuctionDot;
        fx.Stop(clear: true); // it began playing when added; the controller plays it while bullets wait
        GameLayers.SortEffect(go, 5);
        return fx;
    }
}
