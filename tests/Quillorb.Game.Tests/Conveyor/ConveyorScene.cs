/*
 * Gives the conveyor tests a small scene to drive and a record of what happened in it. The
 * constructor creates the ammo point, builds the conveyor under the same root and hooks the logs
 * to its events; tests then make bullets, register them and step the host. Work on the scene goes
 * through Host.Run, and each log entry takes its time from Now, so entries can be compared with
 * times a test reads itself.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Conveyor;

/// <summary>
/// A headless scene with the conveyor built by its content, a stand-in for the hero's ammo point, and a log of
/// every arrival and every suck-in/suck-out with the scaled game time it happened at.
/// </summary>
internal sealed class ConveyorScene : SceneFixture
{
    /// <summary>
    /// A frame is 0.005 s, so the shortest pace of 0.05 s spans ten frames. The tests' tolerances
    /// are built from this constant and do not follow another frame length passed to the
    /// constructor.
    /// </summary>
    public const float Frame = 1f / 200f;
    public static readonly Vector3 AmmoPointPosition = new(-4.5f, 11.5f, 0f);

    public ConveyorScene(bool subscribe = true, float frame = Frame)
        : base(frame)
    {
        Host.Run(() =>
        {
            var root = new GameObject("Battle");
            AmmoPoint = GameObject.CreateChild(ConveyorContent.AmmoPointName, root.Transform).Transform;
            AmmoPoint.Position = AmmoPointPosition;
            Conveyor = ConveyorContent.Build(root.Transform);
            // Without the subscription Arrivals stays empty, while suck-ins and suck-outs are
            // still logged.
            if (subscribe)
                Conveyor.AmmoDelivered += OnDelivered;
            GameEvents.OnBulletSuckIn += () => SuckIns.Add(Now);
            GameEvents.OnBulletSuckOut += () => SuckOuts.Add(Now);
        });
    }

    public ConveyorController Conveyor { get; private set; } = null!;

    public Transform AmmoPoint { get; private set; } = null!;

    public List<Arrival> Arrivals { get; } = new();

    public List<float> SuckIns { get; } = new();

    public List<float> SuckOuts { get; } = new();

    public float Now => (float)Host.Engine.Clock.TimeSinceStart;

    public record Arrival(float Time, bool IsPenetrate, bool IsExplosive, bool IsElectric, Sprite? Sprite, float Radius, int Bounces);

    /// <summary>A board bullet as the finish zone hands it over: body, collider, sprite and controller.</summary>
    public BulletController MakeBullet(Vector2? at = null, bool withRenderer = true)
    {
        BulletController bullet = null!;
        Host.Run(() =>
        {
            var go = new GameObject("Bullet");
            go.Transform.Position = new Vector3(at ?? new Vector2(4.6f, -5.5f), 0f);
            var body = go.AddComponent<Rigidbody>();
            var collider = go.AddComponent<CircleCollider>();
            collider.Radius = 0.18f;
            SpriteRenderer? renderer = null;
            // Without a renderer the controller's _spriteRenderer is left null.
            if (withRenderer)
            {
                renderer = go.AddComponent<SpriteRenderer>();
                renderer.Sprite = TestSprite;
                renderer.SortingLayerId = GameLayers.Board;
                renderer.SortingOrder = 3;
            }
            bullet = go.AddComponent<BulletController>();
            bullet._rb2d = body;
            bullet._collider2D = collider;
            bullet._spriteRenderer = renderer;
        });
        // Run has to finish its action before returning, since the bullet is assigned inside it.
        return bullet;
    }

    public List<BulletController> RegisterMany(int count)
    {
        // ToList makes all the bullets before the first is registered; a lazy sequence would make
        // new ones each time it was read.
        var bullets = Enumerable.Range(0, count).Select(_ => MakeBullet()).ToList();
        // One Run registers them all at the same game time, so on an idle conveyor the first
        // leaves alone and the others are stored.
        Host.Run(() => bullets.ForEach(b => Conveyor.RegisterBullet(b.GameObject)));
        return bullets;
    }

    public void Register(BulletController bullet) => Host.Run(() => Conveyor.RegisterBullet(bullet.GameObject));

    public static readonly Sprite TestSprite = Sprite.Create(new Texture(4, 4, name: "bullet"), 20f);

    /// <summary>
    /// Copies the load's values into a record as the event is raised, so a test can check them
    /// after the delivery is over.
    /// </summary>
    private void OnDelivered(AmmoLoad load) =>
        Arrivals.Add(new Arrival(Now, load.IsPenetrate, load.IsExplosive, load.IsElectric, load.Sprite, load.ExplosiveRadius, load.ElectricBounces));
}
