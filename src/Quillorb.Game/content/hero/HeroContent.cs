/*
 * Assembles the hero as a tree of objects and wires his components together in code. Build creates
 * the root inactive, hangs the sprite parts under a Rig child whose names the clips in
 * HeroAnimations look up, adds animators, fire point and health bar, then fills in HeroController
 * and switches the root on. The bullet and its explosion are separate templates that Build makes
 * along the way: the explosion is referenced by the bullet, and the bullet by the hero. Part and
 * Trail hold the settings that repeated pieces share.
 */
using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// Builds the hero at the left end of the combat lane: the figure from parts with its animator, the
/// muzzle flash, the fire point, the world health bar and number, the damage popup template and the
/// hero bullet template with its trails and blast.
/// </summary>
public static class HeroContent
{
    /// <summary>
    /// A world position: Build assigns it to Position, not LocalPosition, so moving the lane object
    /// beforehand does not shift the hero.
    /// </summary>
    public static readonly Vector3 HeroPosition = new(-4.5f, 10f, 0f);
    /// <summary>Fire point relative to the hero: at the muzzle of the held gun.</summary>
    public static readonly Vector3 FirePointOffset = new(0.72f, 1.3f, 0f);
    public const float RigScale = 0.9f;
    public const float BulletExplosiveRadius = 1.5f;

    /// <summary>
    /// Base of the hero's sorting orders in the Lane layer. Parts add offsets from -4 for the
    /// shadow to 6 for the muzzle flash, so he takes up 16 to 26.
    /// </summary>
    internal const int HeroOrder = 20;

    /// <summary>
    /// Builds the hero under <paramref name="lane"/>, fed by <paramref name="conveyor"/> or else the scene's
    /// conveyor (which must then exist already), and returns him.
    /// </summary>
    public static HeroController Build(Transform lane, ConveyorController? conveyor = null)
    {
        ArgumentNullException.ThrowIfNull(lane);
        // Resolved before any object is created, so a missing conveyor throws without leaving a
        // half-built hero under the lane.
        conveyor ??= GameObject.FindObjectOfType<ConveyorController>() ?? throw new InvalidOperationException(
            "The hero needs the conveyor that feeds him: build it first or pass it in.");

        var root = GameObject.CreateChild("Hero", lane);
        // Stays inactive until every field below is set; switching it on sooner would let
        // components go live with missing references.
        root.SetActive(false);
        root.Transform.Position = HeroPosition;

        var rig = GameObject.CreateChild("Rig", root.Transform);
        rig.Transform.LocalScale = new Vector3(RigScale, RigScale, 1f);
        // Shadow and legs hang from the rig rather than the body, so they stay put while the body
        // breathes and bobs.
        Part("Shadow", rig.Transform, HeroArt.Shadow, new Vector3(0.05f, 0.02f, 0f), -4);
        // The grey tint and lower order set the far leg back: it draws at 18, the near one at 20
        // and the body at 21. The back arm gets the same tint and draws at 19.
        Part("LegBack", rig.Transform, HeroArt.Leg, new Vector3(-0.12f, 0.56f, 0f), -2).Color = Color.FromHex("#C8CCD8");
        Part("LegFront", rig.Transform, HeroArt.Leg, new Vector3(0.1f, 0.56f, 0f), 0);
        var body = Part("Body", rig.Transform, HeroArt.Body, HeroAnimations.BodyRest, 1).Transform;
        var armBack = Part("ArmBack", body, HeroArt.Arm, new Vector3(-0.2f, 0.7f, 0f), -1);
        armBack.Color = Color.FromHex("#C8CCD8");
        armBack.Transform.LocalRotation = HeroAnimations.ArmBackRest;
        Part("Head", body, HeroArt.Head, new Vector3(0.02f, 0.74f, 0f), 3);
        // Kept as a variable because the muzzle flash becomes its child and HeroController needs
        // it too.
        var gun = Part("Gun", body, HeroArt.Gun, HeroAnimations.GunRest, 4).Transform;
        Part("ArmFront", body, HeroArt.Arm, new Vector3(0.14f, 0.72f, 0f), 5).Transform.LocalRotation = HeroAnimations.ArmFrontRest;

        var muzzle = Part("MuzzleFlash", gun, HeroArt.MuzzleFlash, new Vector3(0.82f, -0.1f, 0f), 6);
        muzzle.Blend = BlendMode.Additive;
        // Keeps the flash invisible until its animator first writes a scale, matching the Hidden
        // state.
        muzzle.Transform.LocalScale = Vector3.Zero;
        var muzzleAnimator = muzzle.GameObject.AddComponent<Animator>();
        muzzleAnimator.Controller = HeroAnimations.MuzzleFlash();

        // A child of the root, not the gun, so recoil, bobbing and shouldering the gun never move
        // the point shots come from.
        var firePoint = GameObject.CreateChild("FirePoint", root.Transform).Transform;
        firePoint.LocalPosition = FirePointOffset;

        var animator = root.AddComponent<Animator>();
        // Must sit on the root, since the clip paths start at "Rig".
        animator.Controller = HeroAnimations.BodyController(out var idle);
        root.AddComponent<HeroIdlePace>()._idle = idle;

        // Attached to the root as well, so the squash and stretch keyed on the body and rig does
        // not distort the bar.
        var (slider, text) = HeroHealthBar.Build(root.Transform);

        var hero = root.AddComponent<HeroController>();
        hero._conveyor = conveyor;
        hero._bulletPrefab = BuildBulletTemplate();
        hero._firePoint = firePoint;
        hero._animator = animator;
        hero._gun = gun;
        hero._gunFXAnimator = muzzleAnimator;
        hero.healthSlider = slider;
        hero.healthText = text;
        hero.damageTextPrefab = BuildPopupTemplate();
        hero.popupCeilingY = GameScene.PopupCeilingY;
        // Bound while the level is built, so no first shot or walk looks the parts up in play.
        animator.BindClips();
        muzzleAnimator.BindClips();
        // Comes last, after the wiring and after both animators have bound their clips to the
        // finished parts.
        root.SetActive(true);
        return hero;
    }

    /// <summary>
    /// Takes an order relative to HeroOrder and returns the renderer, so the caller can tint it or
    /// go on to its Transform for rotation and children.
    /// </summary>
    private static SpriteRenderer Part(string name, Transform parent, Sprite sprite, Vector3 position, int order)
    {
        var go = GameObject.CreateChild(name, parent);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerId = GameLayers.Lane;
        renderer.SortingOrder = HeroOrder + order;
        return renderer;
    }

    private static TextRenderer BuildPopupTemplate()
        => DamagePopupTemplate.Build("HeroDamagePopup", 0.55f, Color.FromHex("#FF6B6F"), HeroArt.Outline);

    /// <summary>The hero bullet template: a trigger slug with its trails, electric sparks and blast.</summary>
    internal static GameObject BuildBulletTemplate()
    {
        // Every call makes a new template with its own material and explosion template; Build
        // calls it once for each hero.
        var template = GameObject.CreateTemplate("HeroBullet");
        var body = template.AddComponent<Rigidbody>();
        // Kinematic, so forces and gravity don't move the slug, and the collider is a trigger, so
        // it reports overlaps without pushing what it meets.
        body.BodyType = BodyType.Kinematic;
        var collider = template.AddComponent<CircleCollider>();
        collider.Radius = 0.2f;
        collider.IsTrigger = true;

        var view = GameObject.CreateChild("View", template.Transform);
        var quad = view.AddComponent<QuadRenderer>();
        // Keeps the proportions of the 64 by 40 slug texture: 0.5 / 0.31 is about 1.61, against
        // 1.6.
        quad.Size = new Vector2(0.5f, 0.31f);
        quad.SortingLayerId = GameLayers.Effects;
        quad.SortingOrder = 10;
        // The slug is painted in white and light grey, so this material colour decides how it
        // looks.
        quad.SharedMaterial = new Material("HeroBullet")
            .WithColor(Material.ColorProperty, HeroArt.Brass)
            .WithColor(Material.OutlineColor, HeroArt.Outline);
        quad.SharedMaterial.MainTexture = HeroArt.Slug.Texture;

        // All three trails and the electric effect are built in advance, but only the default
        // trail starts active. HeroBullet receives each of them, so a new kind of shot needs its
        // effect both built here and assigned below.
        var defaultTrail = Trail("DefaultTrail", template.Transform, HeroArt.Brass, HeroArt.BrassLight, true);
        var penetrateTrail = Trail("PenetrateTrail", template.Transform, Color.FromHex("#38D6F2"), Color.FromHex("#BFF6FF"), false);
        var explosiveTrail = Trail("ExplosiveTrail", template.Transform, Color.FromHex("#FF7A2E"), Color.FromHex("#FFD0A0"), false);
        var electric = ElectricEffect(template.Transform);

        var bullet = template.AddComponent<HeroBullet>();
        bullet._view = view.Transform;
        bullet._meshRenderer = quad;
        bullet._defaultTrail = defaultTrail;
        bullet._penetrateTrail = penetrateTrail;
        bullet._explosiveTrail = explosiveTrail;
        bullet._electricVFX = electric;
        // A template of its own rather than a child of the bullet, so a blast does not depend on
        // the bullet still existing.
        bullet._explosionVFX = BuildExplosionTemplate();
        bullet._explosiveRadius = BulletExplosiveRadius;
        return template;
    }

    // A stream of soft dots left behind in the world as the slug flies.
    private static GameObject Trail(string name, Transform parent, Color head, Color glow, bool active)
    {
        // Of the two colours, glow is the one a dot is born with and head the one it fades out
        // towards.
        var go = GameObject.CreateChild(name, parent);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Looping = true;
        fx.PlayOnAwake = true;
        fx.Sprite = HeroArt.Dot;
        fx.Shape = ParticleShape.Circle;
        fx.ShapeRadius = 0.04f;
        fx.SetStartSpeed(0f, 0.2f);
        fx.SetStartLifetime(0.18f, 0.28f);
        fx.SetStartSize(0.18f, 0.26f);
        // At 90 dots a second living 0.18 to 0.28 s, about 16 to 25 are alive at once; raising
        // rate or lifetime multiplies that for every bullet in flight.
        fx.EmissionRate = 90f;
        fx.SetColorOverLifetime(glow.WithAlpha(0.9f), head.WithAlpha(0f));
        fx.SizeOverLifetime = [new Keyframe<float>(0f, 1f), new Keyframe<float>(1f, 0.2f)];
        // Below the slug's order of 10, so the dots pass behind it.
        GameLayers.SortEffect(go, 8);
        go.SetActive(active);
        return go;
    }

    // Violet glow with yellow sparks crackling round an electric slug.
    private static GameObject ElectricEffect(Transform parent)
    {
        // Two layers around the slug: the glow sorts at 8, behind it, and the sparks at 11, in
        // front.
        var go = GameObject.CreateChild("ElectricVFX", parent);
        var glow = go.AddComponent<ParticleEffect>();
        glow.Looping = true;
        glow.Sprite = HeroArt.Dot;
        glow.SetStartSpeed(0f, 0.1f);
        glow.SetStartLifetime(0.2f, 0.3f);
        glow.SetStartSize(0.3f, 0.42f);
        glow.EmissionRate = 60f;
        glow.SetColorOverLifetime(Color.FromHex("#A06BFF").WithAlpha(0.85f), Color.FromHex("#A06BFF").WithAlpha(0f));
        GameLayers.SortEffect(go, 8);

        var sparkObject = GameObject.CreateChild("Sparks", go.Transform);
        var sparks = sparkObject.AddComponent<ParticleEffect>();
        sparks.Looping = true;
        sparks.Sprite = HeroArt.Spark;
        sparks.Shape = ParticleShape.Circle;
        sparks.ShapeRadius = 0.2f;
        sparks.SetStartSpeed(0.5f, 1.5f);
        sparks.SetStartLifetime(0.08f, 0.16f);
        sparks.SetStartSize(0.14f, 0.24f);
        sparks.StartRotationMax = 360f;
        // Sparks last 0.16 s at most, so only about 3 to 6 show at a time, which gives a flicker
        // rather than a cloud.
        sparks.EmissionRate = 40f;
        sparks.SetColorOverLifetime(Color.FromHex("#FFF27A"), Color.FromHex("#FFF27A").WithAlpha(0f));
        GameLayers.SortEffect(sparkObject, 11);
        // Switches off the sparks too, as they are a child of this object.
        go.SetActive(false);
        return go;
    }

    // An orange burst with a hot core; it removes itself when its last particle is gone.
    internal static GameObject BuildExplosionTemplate()
    {
        var template = GameObject.CreateTemplate("HeroExplosion");
        var burst = template.AddComponent<ParticleEffect>();
        burst.Looping = false;
        burst.Duration = 0.1f;
        // No steady emission: the 26 particles come from the single burst at time 0.
        burst.EmissionRate = 0f;
        burst.Bursts = [new ParticleBurst(0f, 26)];
        burst.Sprite = HeroArt.Dot;
        burst.Shape = ParticleShape.Circle;
        burst.ShapeRadius = 0.2f;
        // Without drag, particles travel between 2.5 x 0.25 = 0.6 and 6 x 0.45 = 2.7 units. This
        // is only the look; the blast's reach is BulletExplosiveRadius, set on the bullet.
        burst.SetStartSpeed(2.5f, 6f);
        burst.SetStartLifetime(0.25f, 0.45f);
        burst.SetStartSize(0.2f, 0.45f);
        burst.SetColorOverLifetime(Color.FromHex("#FFD36B"), Color.FromHex("#FF7A2E").WithAlpha(0f));
        burst.SizeOverLifetime = [new Keyframe<float>(0f, 1f), new Keyframe<float>(1f, 0.3f)];
        // Only the root carries a stop action, and Core is destroyed along with it. Core's
        // particles live 0.25 s at most, the shortest life in the outer burst; giving them longer
        // than the burst risks cutting the flash off.
        burst.StopAction = ParticleStopAction.Destroy;
        GameLayers.SortEffect(template, 12);

        var core = GameObject.CreateChild("Core", template.Transform);
        var flash = core.AddComponent<ParticleEffect>();
        flash.Looping = false;
        flash.Duration = 0.1f;
        flash.EmissionRate = 0f;
        flash.Bursts = [new ParticleBurst(0f, 2)];
        flash.Sprite = HeroArt.Dot;
        flash.SetStartSpeed(0f, 0f);
        flash.SetStartLifetime(0.2f, 0.25f);
        flash.SetStartSize(1.6f, 2.2f);
        flash.SetColorOverLifetime(Color.White.WithAlpha(0.9f), Color.FromHex("#FF7A2E").WithAlpha(0f));
        // Grows while fading: a puff of size 2 goes from 0.8 to 2.4 units.
        flash.SizeOverLifetime = [new Keyframe<float>(0f, 0.4f), new Keyframe<float>(1f, 1.2f)];
        GameLayers.SortEffect(core, 13);
        return template;
    }
}
