using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// Builds the zombie side of the combat lane: the enemy factory with one template per kind (figures from
/// parts with their animator, body, health bar, popup and death effects) and the attack points in front of
/// the hero.
/// </summary>
public static class ZombieContent
{
    /// <summary>
    /// The attack points, in the manager's order: staggered so three owners do not overlap, and far enough
    /// left of the manager's line that a walker reaches the line before it touches an owner.
    /// </summary>
    public static readonly Vector3[] AttackPointPositions =
    [
        new(-3.75f, 10.8f, 0f),
        new(-4.05f, 10.25f, 0f),
        new(-4.05f, 11.35f, 0f),
    ];

    internal const int PartOrder = 0;

    /// <summary>
    /// Builds the factory under <paramref name="parent"/>, with its six templates and the stats of the
    /// shipped enemy database, and returns it.
    /// </summary>
    public static EnemyFactory BuildFactory(Transform parent, EnemyTypeDatabase? database = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = GameObject.CreateChild("EnemyFactory", parent);
        go.SetActive(false);
        var factory = go.AddComponent<EnemyFactory>();
        factory.Configure(TakeTemplatesAhead() ?? BuildTemplates(), database ?? Configs.Store.Get<EnemyTypeDatabase>());
        go.SetActive(true);
        return factory;
    }

    /// <summary>
    /// Builds the six templates now (templates sit outside every scene and run no hook) for the next factory this
    /// run builds, so that build is lighter; the splash calls it on a frame of its own.
    /// </summary>
    public static void BuildTemplatesAhead()
    {
        var run = GameRun.Current;
        run.ZombieTemplatesAhead ??= BuildTemplates();
    }

    private static EnemyFactory.Pair[]? TakeTemplatesAhead()
    {
        if (Quillorb.Engine.Hosting.EngineContext.Current.HostState is not GameRun run)
            return null;
        var templates = run.ZombieTemplatesAhead;
        run.ZombieTemplatesAhead = null;
        return templates;
    }

    /// <summary>Builds the attack point manager with its three points under <paramref name="lane"/>.</summary>
    public static AttackPointManager BuildAttackPoints(Transform lane)
    {
        ArgumentNullException.ThrowIfNull(lane);
        var go = GameObject.CreateChild("AttackPoints", lane);
        var points = new Transform[AttackPointPositions.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var point = GameObject.CreateChild("AttackPoint" + i, go.Transform);
            point.Transform.Position = AttackPointPositions[i];
            points[i] = point.Transform;
        }
        var manager = go.AddComponent<AttackPointManager>();
        manager.SetPoints(points);
        return manager;
    }

    /// <summary>The six kinds with their templates, in kind order.</summary>
    internal static EnemyFactory.Pair[] BuildTemplates()
    {
        var popup = BuildPopupTemplate();
        var blood = BuildBloodTemplate();
        var gold = BuildGoldTemplate();
        var puff = BuildPuffTemplate();
        var coin = BuildCoinTemplate();
        var projectile = BuildProjectileTemplate();
        return
        [
            new(EnemyKind.Normal, BuildTemplate<NormalZombie>(ZombieLook.Normal)),
            new(EnemyKind.Big, BuildTemplate<BigZombie>(ZombieLook.Big)),
            new(EnemyKind.Shooting, BuildTemplate<ShootingZombie>(ZombieLook.Shooting)),
            new(EnemyKind.NormalBoss, BuildTemplate<NormalBossZombie>(ZombieLook.NormalBoss)),
            new(EnemyKind.BigBoss, BuildTemplate<BigBossZombie>(ZombieLook.BigBoss)),
            new(EnemyKind.ShootingBoss, BuildTemplate<ShootingBossZombie>(ZombieLook.ShootingBoss)),
        ];

        GameObject BuildTemplate<T>(ZombieLook look) where T : ZombieEnemy, new()
        {
            var template = GameObject.CreateTemplate(look.Name + "Zombie");
            var group = template.AddComponent<SortingGroup>();
            group.SortingLayerId = GameLayers.Lane;
            var shadow = template.AddComponent<SpriteRenderer>();
            shadow.Sprite = ZombieArt.Shadow;
            shadow.SortingLayerId = GameLayers.Lane;
            shadow.Color = Color.White.WithAlpha(0.8f);
            var body = template.AddComponent<Rigidbody>();
            body.BodyType = BodyType.Dynamic;
            body.Mass = look.Scale * look.Scale;
            var collider = template.AddComponent<CircleCollider>();
            collider.Radius = look.Radius;

            var rig = GameObject.CreateChild("Rig", template.Transform);
            rig.Transform.LocalScale = new Vector3(look.Scale, look.Scale, 1f);
            var pose = GameObject.CreateChild("Pose", rig.Transform);
            var dissolve = Material.CreateDissolve("ZombieDissolve");
            var renderers = new List<SpriteRenderer?>();
            SpriteRenderer Part(string name, Transform parent, Sprite sprite, Vector3 at, int order, Color? tint = null)
            {
                var go = GameObject.CreateChild(name, parent);
                go.Transform.LocalPosition = at;
                var r = go.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingLayerId = GameLayers.Lane;
                r.SortingOrder = PartOrder + order;
                r.SharedMaterial = dissolve;
                if (tint is { } c)
                    r.Color = c;
                renderers.Add(r);
                return r;
            }

            var hipX = 0.09f * look.Width;
            Part("LegBack", pose.Transform, ZombieArt.Leg(look), new Vector3(hipX, 0.46f, 0f), 1, Color.FromHex("#C4C8D2"));
            Part("LegFront", pose.Transform, ZombieArt.Leg(look), new Vector3(-hipX, 0.46f, 0f), 3);
            var torso = Part("Torso", pose.Transform, ZombieArt.Torso(look), ZombieAnimations.TorsoRest, 4).Transform;
            var shoulder = 0.6f;
            Part("ArmBack", torso, ZombieArt.Arm(look), new Vector3(0.16f * look.Width, shoulder, 0f), 2, Color.FromHex("#C4C8D2"));
            var head = Part("Head", torso, ZombieArt.Head(look), new Vector3(-0.05f, 0.7f, 0f), 6).Transform;
            var armFront = Part("ArmFront", torso, ZombieArt.Arm(look), new Vector3(-0.12f * look.Width, shoulder, 0f), 8).Transform;
            if (look.Crown)
                Part("Crown", head, ZombieArt.CrownOfSpikes(look), new Vector3(0.02f, 0.62f, 0f), 7);
            if (look.Sling)
                Part("Sling", armFront, ZombieArt.Sling(look), new Vector3(0f, -0.6f, 0f), 9).Transform.LocalRotation = 180f;

            var animator = template.AddComponent<Animator>();
            animator.Controller = ZombieAnimations.Controller(look.Sling);
            var (slider, text) = ZombieHealthBar.Build(template.Transform, 1.75f * look.Scale);

            var zombie = template.AddComponent<T>();
            zombie._rb = body;
            zombie._col = collider;
            zombie._anim = animator;
            zombie._isRanged = look.Sling;
            zombie._renderers = renderers.ToArray();
            zombie.healthSlider = slider;
            zombie.healthText = text;
            zombie.damageTextPrefab = popup;
            // Just over the health badge, and a short rise: the lane under the HUD is not tall.
            zombie.popupOffsetY = 1f;
            zombie.fastRiseY = 1.2f;
            zombie.popupCeilingY = GameScene.PopupCeilingY;
            zombie.bloodFXPrefab = blood;
            zombie.goldVFXPrefab = gold;
            zombie.firstDeathVFXPrefab = puff;
            zombie.secondDeathVFXPrefab = coin;
            zombie.projectilePrefab = look.Sling ? projectile : null;
            return template;
        }
    }

    private static TextRenderer BuildPopupTemplate()
        => DamagePopupTemplate.Build("ZombieDamagePopup", 0.5f, Color.White, ZombieArt.Outline);

    // Green splat flung back from the hit, falling under gravity.
    private static GameObject BuildBloodTemplate()
    {
        var template = GameObject.CreateTemplate("ZombieBlood");
        var fx = Burst(template, 14, 0.35f, 0.55f, ZombieArt.Dot, ZombieArt.Blood, ZombieArt.BloodDark.WithAlpha(0f));
        fx.Shape = ParticleShape.Cone;
        fx.ConeAngle = 70f;
        fx.SetStartSpeed(1.5f, 4f);
        fx.SetStartSize(0.12f, 0.26f);
        fx.GravityModifier = 1.2f;
        fx.StopAction = ParticleStopAction.Disable; // reused: one flies at every hit
        return template;
    }

    private static GameObject BuildGoldTemplate()
    {
        var template = GameObject.CreateTemplate("ZombieGold");
        var fx = Burst(template, 12, 0.45f, 0.7f, ZombieArt.Star, ZombieArt.GoldLight, ZombieArt.Gold.WithAlpha(0f));
        fx.Shape = ParticleShape.Circle;
        fx.ShapeRadius = 0.3f;
        fx.SetStartSpeed(0.6f, 2f);
        fx.SetStartSize(0.14f, 0.3f);
        fx.StartRotationMax = 360f;
        fx.GravityModifier = -0.2f;
        fx.StopAction = ParticleStopAction.Disable; // reused: one at every death
        return template;
    }

    // Grey puff the body sinks into; its length sets how long the battle waits for the death visual.
    private static GameObject BuildPuffTemplate()
    {
        var template = GameObject.CreateTemplate("ZombieDeathPuff");
        var fx = Burst(template, 10, 0.4f, 0.6f, ZombieArt.Dot, ZombieArt.Puff.WithAlpha(0.85f), ZombieArt.Puff.WithAlpha(0f));
        fx.Shape = ParticleShape.Circle;
        fx.ShapeRadius = 0.35f;
        fx.SetStartSpeed(0.3f, 1.2f);
        fx.SetStartSize(0.45f, 0.8f);
        fx.SizeOverLifetime = [new Keyframe<float>(0f, 0.6f), new Keyframe<float>(1f, 1.4f)];
        fx.StopAction = ParticleStopAction.Disable; // reused: one at every death
        return template;
    }

    private static GameObject BuildCoinTemplate()
    {
        var template = GameObject.CreateTemplate("ZombieCoin");
        var sprite = template.AddComponent<SpriteRenderer>();
        sprite.Sprite = ZombieArt.Coin;
        sprite.SortingLayerId = GameLayers.Effects;
        sprite.SortingOrder = 14;
        template.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        template.AddComponent<ZombieCoinHop>()._sprite = sprite;
        return template;
    }

    private static GameObject BuildProjectileTemplate()
    {
        var template = GameObject.CreateTemplate("ZombieGlob");
        var body = template.AddComponent<Rigidbody>();
        body.BodyType = BodyType.Kinematic;
        var sprite = template.AddComponent<SpriteRenderer>();
        sprite.Sprite = ZombieArt.Glob;
        sprite.SortingLayerId = GameLayers.Effects;
        sprite.SortingOrder = 6;
        template.AddComponent<ZombieProjectile>();
        return template;
    }

    private static ParticleEffect Burst(GameObject go, int count, float lifeMin, float lifeMax, Sprite sprite, Color start, Color end)
    {
        var fx = go.AddComponent<ParticleEffect>();
        fx.Looping = false;
        fx.Duration = 0.1f;
        fx.EmissionRate = 0f;
        fx.Bursts = [new ParticleBurst(0f, count)];
        fx.Sprite = sprite;
        fx.SetStartLifetime(lifeMin, lifeMax);
        fx.SetColorOverLifetime(start, end);
        fx.StopAction = ParticleStopAction.Destroy;
        GameLayers.SortEffect(go, 12);
        return fx;
    }
}
