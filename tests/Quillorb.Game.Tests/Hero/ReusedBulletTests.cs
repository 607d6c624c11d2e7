using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hero;

[Collection(CountedAloneCollection.Name)]
public sealed class ReusedBulletTests
{
    private static List<HeroBullet> AllBullets(HeroScene scene)
    {
        List<HeroBullet> bullets = null!;
        scene.Run(() => bullets = GameObject.FindObjectsOfType<HeroBullet>(includeInactive: true).ToList());
        return bullets;
    }

    // A plain shot at two zombies in a row: what it shows when it leaves, then where it is each frame and
    // what it hit, until it is gone.
    private static (HeroBullet Bullet, List<string> Trace) PlainShot(HeroScene scene, FakeZombie near, FakeZombie far)
    {
        var hitsBefore = (near.Hits.Count, far.Hits.Count);
        scene.Deliver();
        scene.StepUntil(() => scene.Bullets().Count == 1, 200);
        var bullet = scene.Bullets()[0];
        var trace = new List<string>();
        var look = string.Join(' ', bullet.GetComponentsInChildren<ParticleEffect>(includeInactive: true)
            .Select(fx => $"{fx.GameObject.Name}:{fx.GameObject.ActiveSelf}"));
        trace.Add($"{look} {bullet._meshRenderer!.SharedMaterial!.MainColor} {bullet.UpgradeType} {bullet.Target == near}");
        var start = scene.FireX;
        while (bullet.GameObject.ActiveSelf && trace.Count < 300)
        {
            scene.StepSeconds(0.001f);
            var p = bullet.Transform.Position;
            trace.Add($"{p.X - start:0.0000},{p.Y:0.0000} {bullet._view!.LocalRotation:0.00} {near.Hits.Count - hitsBefore.Item1} {far.Hits.Count - hitsBefore.Item2}");
        }
        return (bullet, trace);
    }

    [Fact]
    public void A_bullet_reused_after_a_penetrating_shot_flies_and_looks_as_a_new_plain_one()
    {
        using var freshScene = new HeroScene();
        var near1 = freshScene.AddZombie(freshScene.FireX + 4f, hp: 1000f);
        var far1 = freshScene.AddZombie(freshScene.FireX + 6f, hp: 1000f);
        var (_, fresh) = PlainShot(freshScene, near1, far1);

        using var scene = new HeroScene();
        var near = scene.AddZombie(scene.FireX + 4f, hp: 1000f);
        var far = scene.AddZombie(scene.FireX + 6f, hp: 1000f);
        scene.Deliver(pen: true);
        scene.StepUntil(() => scene.Bullets().Count == 1, 200);
        var first = scene.Bullets()[0];
        scene.StepUntil(() => !first.GameObject.ActiveSelf, 600);
        Assert.Equal((1, 1), (near.Hits.Count, far.Hits.Count)); // it flew through both
        Assert.True(scene.Hero.IsIdle);

        var (reused, trace) = PlainShot(scene, near, far);
        Assert.Same(first, reused);
        Assert.Equal(fresh, trace);
        Assert.Single(AllBullets(scene));
        scene.StepSeconds(0.05f);
        Assert.True(scene.Hero.IsIdle); // the shot was counted out
    }

    private static readonly Action<HeroBullet> s_prepare = static b => b.PrepareReuse();

    // A shot rented, switched on and aimed as the hero fires one; gives the bytes that took.
    private static long RentBytes(HeroScene scene, FakeZombie target, out HeroBullet shot, AmmoLoad load)
    {
        HeroBullet rented = null!;
        long bytes = -1;
        scene.Run(() =>
        {
            var pool = TemplatePool<HeroBullet>.For(scene.Hero._bulletPrefab!.GetComponent<HeroBullet>()!);
            var before = GC.GetAllocatedBytesForCurrentThread();
            rented = pool.Rent(scene.Hero._firePoint!.Position, s_prepare);
            rented.Setup(scene.Hero, target, 20f, 1f, 0f, null, load);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        shot = rented;
        return bytes;
    }

    // A shot made ahead, with its look taken then (as the level's pools make them) or bare: the bytes its
    // first rent and aim took, and where it flew and what it showed until it was gone.
    private static (long Bytes, List<string> Trace) FirstShotMadeAhead(bool lookTaken, AmmoLoad load)
    {
        using var scene = new HeroScene();
        var zombie = scene.AddZombie(scene.FireX + 4f, hp: 1000f);
        scene.Run(() =>
        {
            var pool = TemplatePool<HeroBullet>.For(scene.Hero._bulletPrefab!.GetComponent<HeroBullet>()!);
            if (lookTaken)
                LevelPools.FillFor(null, scene.Hero, null);
            else
                pool.Prefill(scene.Hero.ShotsInFlightAtMost(0));
        });
        RentBytes(scene, zombie, out var warm, load); // warms what every shot shares
        var bytes = RentBytes(scene, zombie, out var shot, load);
        Assert.NotSame(warm, shot);
        var trace = new List<string> { LookOf(shot) };
        while (shot.GameObject.ActiveSelf && trace.Count < 300)
        {
            scene.StepSeconds(0.001f);
            trace.Add($"{shot.Transform.Position} {shot._view!.LocalRotation:0.00} {zombie.Hits.Count} "
                + string.Join(' ', shot.GetComponentsInChildren<ParticleEffect>(includeInactive: true).Select(fx => $"{fx.GameObject.Name}:{fx.GameObject.ActiveSelf}:{fx.ParticleCount}")));
        }
        return (bytes, trace);
    }

    [Fact]
    public void A_shot_made_with_the_level_takes_its_look_then_and_its_first_shot_flies_as_a_bare_one_allocating_less()
    {
        var bare = FirstShotMadeAhead(lookTaken: false, AmmoLoad.Plain);
        var taken = FirstShotMadeAhead(lookTaken: true, AmmoLoad.Plain);
        Assert.Equal(bare.Trace, taken.Trace);
        Assert.InRange(bare.Trace.Count, 2, 299);
        Assert.True(taken.Bytes < bare.Bytes, $"{taken.Bytes} B with the look taken ahead, {bare.Bytes} B without");
    }

    [Fact]
    public void A_shot_made_with_the_level_paints_its_first_upgraded_shot_as_a_bare_one_on_its_own_look_made_then()
    {
        var electric = new AmmoLoad(false, false, true, null, 0f, 1);
        var bare = FirstShotMadeAhead(lookTaken: false, electric);
        var taken = FirstShotMadeAhead(lookTaken: true, electric);
        var plain = FirstShotMadeAhead(lookTaken: true, AmmoLoad.Plain);
        Assert.Equal(bare.Trace, taken.Trace);
        Assert.EndsWith(" Electric", taken.Trace[0]);
        // Painting the upgrade costs the first shot nothing more than a plain one: its own look was made ahead.
        Assert.True(taken.Bytes <= plain.Bytes, $"{taken.Bytes} B for an electric first shot, {plain.Bytes} B for a plain one");
    }

    [Fact]
    public void A_second_penetrating_shot_on_the_reused_bullet_deals_the_first_zombie_full_damage_and_the_next_its_share()
    {
        using var scene = new HeroScene();
        scene.Hero._baseBulletDmg = 10f;
        var near = scene.AddZombie(scene.FireX + 4f, hp: 1000f);
        var far = scene.AddZombie(scene.FireX + 6f, hp: 1000f);
        for (var shot = 1; shot <= 2; shot++)
        {
            scene.Deliver(pen: true);
            scene.StepUntil(() => scene.Bullets().Count == 1, 200);
            var bullet = scene.Bullets()[0];
            scene.StepUntil(() => !bullet.GameObject.ActiveSelf, 600);
            Assert.Equal(shot, near.Hits.Count);
            Assert.Equal(shot, far.Hits.Count);
        }
        Assert.Single(AllBullets(scene));
        Assert.Equal([10f, 10f], near.Hits.Select(h => h.Damage));
        Assert.Equal([6f, 6f], far.Hits.Select(h => h.Damage));
    }

    // What an upgraded shot paints on the bullet's quad, read as its first frame draws it.
    private static string LookOf(HeroBullet bullet)
    {
        var m = bullet._meshRenderer!.SharedMaterial!;
        var outline = m.TryGetColor(Quillorb.Engine.Rendering.Material.OutlineColor, out var o) ? o.ToString() : "none";
        return $"{m.Name} {m.MainColor} {m.MainTexture?.Name ?? "none"} {outline} {bullet.UpgradeType}";
    }

    private static (HeroBullet Bullet, string Look) Shot(HeroScene scene, bool pen = false, bool exp = false, bool ele = false)
    {
        scene.Deliver(pen: pen, exp: exp, ele: ele, bounces: ele ? 1 : 0);
        scene.StepUntil(() => scene.Bullets().Count == 1, 200);
        var bullet = scene.Bullets()[0];
        var look = LookOf(bullet);
        scene.StepUntil(() => !bullet.GameObject.ActiveSelf, 600);
        return (bullet, look);
    }

    [Fact]
    public void A_reused_bullet_paints_an_upgraded_shot_on_its_kept_copy_of_the_look_as_a_new_bullet_would()
    {
        // A new bullet's explosive shot: the template's texture, as the blast's load carries no sprite.
        using var freshScene = new HeroScene();
        freshScene.AddZombie(freshScene.FireX + 4f, hp: 1000f);
        var (_, fresh) = Shot(freshScene, exp: true);

        // The same shot after an electric one (which painted the load's sprite) on the same bullet.
        using var scene = new HeroScene();
        scene.AddZombie(scene.FireX + 4f, hp: 1000f);
        var (first, electric) = Shot(scene, ele: true);
        var kept = first._meshRenderer!.SharedMaterial;
        var (reused, look) = Shot(scene, exp: true);

        Assert.Same(first, reused);
        Assert.Contains(" bullet ", electric);
        Assert.Equal(fresh, look);
        Assert.Same(kept, reused._meshRenderer!.SharedMaterial);
    }

    // A shot ended at frame k of its flight by the lane's clear, or by destroying it as a one-off shot was:
    // the hits it dealt, whether the hero counted it out, and how many shot copies exist afterwards.
    private static (string Outcome, int Copies) ClearedAt(int k, bool destroy)
    {
        using var scene = new HeroScene();
        var zombie = scene.AddZombie(scene.FireX + 4f, hp: 1000f);
        scene.Deliver();
        scene.StepUntil(() => scene.Bullets().Count == 1, 200);
        var bullet = scene.Bullets()[0];
        for (var i = 0; i < k && bullet.GameObject.ActiveSelf; i++)
            scene.StepSeconds(0.001f);
        scene.Run(() =>
        {
            if (destroy)
                GameObject.Destroy(bullet.GameObject);
            else
                bullet.ClearFromLane();
        });
        scene.StepSeconds(1f);
        var outcome = $"hits {zombie.Hits.Count} idle {scene.Hero.IsIdle}";
        scene.Deliver();
        scene.StepUntil(() => scene.Bullets().Count == 1, 200);
        return (outcome, AllBullets(scene).Count);
    }

    [Fact]
    public void A_shot_cleared_from_the_lane_flies_out_its_frame_is_counted_out_and_serves_the_next_shot()
    {
        // Every frame of a flight, the last ones included, where the shot reaches its zombie in the frame of
        // the clear: it still hits then, as a destroyed shot did.
        var hitAtSomeK = false;
        for (var k = 0; k < 80; k++)
        {
            var (destroyed, _) = ClearedAt(k, destroy: true);
            var (cleared, copies) = ClearedAt(k, destroy: false);
            Assert.Equal(destroyed, cleared);
            Assert.EndsWith("idle True", cleared);
            Assert.Equal(1, copies); // the cleared copy was reused
            hitAtSomeK |= destroyed.StartsWith("hits 1", StringComparison.Ordinal);
            if (hitAtSomeK)
                break;
        }
        Assert.True(hitAtSomeK, "the shot never reached its zombie within the frames tried");
    }
}
