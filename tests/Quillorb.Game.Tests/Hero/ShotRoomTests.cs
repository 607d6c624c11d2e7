/*
 * Compares the bytes allocated by an explosive shot at one zombie with those of a shot at a whole
 * wave, after the level's pools have been filled. Both are measured on the current thread over the
 * same path, from delivery until the hero is idle, so the test's own allocations weigh on both
 * sides.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Hero;

[Collection(CountedAloneCollection.Name)]
public sealed class ShotRoomTests
{
    // Zombies with no bodies, bunched at x: a blast finds them by distance alone, so no contact is made.
    private static List<FakeZombie> Bunch(HeroScene scene, float x, int count)
    {
        var bunch = new List<FakeZombie>();
        scene.Run(() =>
        {
            for (var i = 0; i < count; i++)
            {
                var go = new GameObject("Zombie");
                go.Transform.Position = new Vector3(x + i * 0.01f, 11.3f, 11f);
                var zombie = go.AddComponent<FakeZombie>();
                zombie.Hp = 1000f;
                // Room for the hit log is made beforehand, so recording a hit does not allocate
                // during the measurement.
                zombie.Hits.EnsureCapacity(8);
                bunch.Add(zombie);
            }
        });
        scene.Targets.Living.AddRange(bunch);
        return bunch;
    }

    // The bytes from an explosive delivery to its shot's end.
    private static long BlastBytes(HeroScene scene)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Deliver(exp: true);
        scene.StepUntil(() => scene.Hero.IsIdle, 600);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_shot_made_with_the_level_blasts_a_whole_wave_without_growing_what_it_keeps()
    {
        using var scene = new HeroScene();
        scene.Run(() =>
        {
            LevelPools.FillFor(null, scene.Hero, null);
            // Sized up front for the same reason: the list of living targets need not grow later.
            scene.Targets.Living.EnsureCapacity(64);
        });
        var lone = Bunch(scene, scene.FireX + 4f, 1);
        BlastBytes(scene); // the shot's first blast, and what every shot shares
        var one = BlastBytes(scene);
        scene.Run(() => GameObject.Destroy(lone[0].GameObject));
        // Clearing the list keeps the destroyed zombie from being offered as a target for the next
        // shot.
        scene.Targets.Living.Clear();
        scene.StepSeconds(0.05f);

        var wave = Bunch(scene, scene.FireX + 4f, HeroBullet.ZombiesRoom - 2);
        var all = BlastBytes(scene);
        // Proves that the blast reached each zombie once; otherwise a low byte count would mean
        // little.
        Assert.All(wave, z => Assert.Single(z.Hits));
        Assert.True(all <= one, $"blasting {wave.Count} zombies took {all} B, blasting one {one} B");
    }
}
