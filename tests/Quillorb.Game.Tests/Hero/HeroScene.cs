using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Game.Tests.Conveyor;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hero;

/// <summary>
/// A headless combat lane: the conveyor of its content, the hero of his content and fake zombies with
/// bodies and colliders. Records shots, hits, revive requests and depleted ammunition with their times.
/// </summary>
internal sealed class HeroScene : IDisposable
{
    private readonly Action _onShoot;
    private readonly Action _onHit;
    private readonly Action _onWalk;

    public HeroScene()
    {
        Road = new ConveyorScene(subscribe: false);
        HeroTargets.Current = Targets;
        Road.Run(() =>
        {
            var lane = new GameObject("Lane");
            Hero = HeroContent.Build(lane.Transform, Road.Conveyor);
        });
        Hero._askRevive = reason => Events.Add($"revive {reason}");
        Hero._stopBulletsAndInput = keep => Events.Add($"stop {keep}");
        Hero.AmmoDepleted += () => Depleted.Add(Now);
        _onShoot = () => Shots.Add(Now);
        _onHit = () => Events.Add("hit");
        _onWalk = () => Walks++;
        GameEvents.OnHeroShoot += _onShoot;
        GameEvents.OnHeroHit += _onHit;
        GameEvents.OnHeroWalk += _onWalk;
    }

    public ConveyorScene Road { get; }

    public HeroController Hero { get; private set; } = null!;

    public FakeTargets Targets { get; } = new();

    public List<float> Shots { get; } = new();

    public List<float> Depleted { get; } = new();

    public List<string> Events { get; } = new();

    public int Walks { get; private set; }

    public float Now => Road.Now;

    public float FireX => Hero._firePoint!.Position.X;

    /// <summary>A zombie with a dynamic body and a circle collider at (x, y), joining the living list.</summary>
    public FakeZombie AddZombie(float x, float hp, float y = 11.3f)
    {
        FakeZombie zombie = null!;
        Road.Run(() =>
        {
            var go = new GameObject("Zombie");
            go.Transform.Position = new Vector3(x, y, 11f);
            var body = go.AddComponent<Rigidbody>();
            body.GravityScale = 0f;
            go.AddComponent<CircleCollider>().Radius = 0.3f;
            zombie = go.AddComponent<FakeZombie>();
            zombie.Hp = hp;
        });
        Targets.Living.Add(zombie);
        return zombie;
    }

    /// <summary>One conveyor delivery straight into the hero.</summary>
    public void Deliver(bool pen = false, bool exp = false, bool ele = false, int bounces = 0, int count = 1)
    {
        Road.Run(() =>
        {
            for (var i = 0; i < count; i++)
                Hero.OnAmmoDelivered(new AmmoLoad(pen, exp, ele, ConveyorScene.TestSprite, exp ? 2f : 0f, bounces));
        });
    }

    public List<HeroBullet> Bullets()
    {
        List<HeroBullet> bullets = null!;
        Road.Run(() => bullets = GameObject.FindObjectsOfType<HeroBullet>().ToList());
        return bullets;
    }

    public void Run(Action action) => Road.Run(action);

    public void StepSeconds(float seconds) => Road.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 2000) => Road.Host.StepUntil(condition, maxFrames);

    public void Dispose()
    {
        GameEvents.OnHeroShoot -= _onShoot;
        GameEvents.OnHeroHit -= _onHit;
        GameEvents.OnHeroWalk -= _onWalk;
        Road.Dispose();
    }
}
