/*
 * Puts a hero and fake targets on the lane of a ConveyorScene, which owns the clock, the stepping
 * and the clean-up; the calls here that run or step pass straight to it. A test adds zombies,
 * delivers ammunition, steps the scene and then reads the recorded lists. Hits, stops and revives
 * share one list, so their order can be checked, while shots and depletions are kept as times.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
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
    public HeroScene()
    {
        Road = new ConveyorScene(subscribe: false);
        Road.Run(() =>
        {
            // The targets are put in place before the hero is built. They come from a property
            // initializer, so they exist before this constructor body runs.
            HeroTargets.Current = Targets;
            var lane = new GameObject("Lane");
            Hero = HeroContent.Build(lane.Transform, Road.Conveyor);
            GameEvents.OnHeroShoot += () => Shots.Add(Now);
            GameEvents.OnHeroHit += () => Events.Add("hit");
            GameEvents.OnHeroWalk += () => Walks++;
        });
        // These recorders stand where the hero's revive and stop callbacks go, so a death only
        // writes text into Events.
        Hero._askRevive = reason => Events.Add($"revive {reason}");
        Hero._stopBulletsAndInput = keep => Events.Add($"stop {keep}");
        Hero.AmmoDepleted += () => Depleted.Add(Now);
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
        // Assigned inside the action, so this relies on Run finishing the action before it
        // returns.
        FakeZombie zombie = null!;
        Road.Run(() =>
        {
            var go = new GameObject("Zombie");
            go.Transform.Position = new Vector3(x, y, 11f);
            var body = go.AddComponent<Rigidbody>();
            // Without gravity the dynamic body stays at the height it was given.
            body.GravityScale = 0f;
            go.AddComponent<CircleCollider>().Radius = 0.3f;
            zombie = go.AddComponent<FakeZombie>();
            zombie.Hp = hp;
        });
        // Joins the list after its health is set, as FakeTargets ignores damage to a zombie at 0.
        Targets.Living.Add(zombie);
        return zombie;
    }

    /// <summary>One conveyor delivery straight into the hero.</summary>
    public void Deliver(bool pen = false, bool exp = false, bool ele = false, int bounces = 0, int count = 1)
    {
        Road.Run(() =>
        {
            // The loads are handed over in one Run, with no step asked for between them.
            for (var i = 0; i < count; i++)
                Hero.OnAmmoDelivered(new AmmoLoad(pen, exp, ele, ConveyorScene.TestSprite, exp ? 2f : 0f, bounces));
        });
    }

    public List<HeroBullet> Bullets()
    {
        List<HeroBullet> bullets = null!;
        // Finds active bullets only, so a spent one that is switched off for reuse is not counted.
        Road.Run(() => bullets = GameObject.FindObjectsOfType<HeroBullet>().ToList());
        return bullets;
    }

    public void Run(Action action) => Road.Run(action);

    public void StepSeconds(float seconds) => Road.StepSeconds(seconds);

    /// <summary>
    /// The compiler fills conditionText with the caller's own expression. It is passed on
    /// explicitly, or the inner call would receive just the word "condition".
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 2000, Func<string>? describe = null,
        [CallerArgumentExpression(nameof(condition))] string conditionText = "")
        => Road.StepUntil(condition, maxFrames, describe, conditionText);

    public void Dispose() => Road.Dispose();
}
