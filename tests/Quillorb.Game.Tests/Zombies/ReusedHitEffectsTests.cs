/*
 * Checks that the popups, blood splats, gold and death puffs of a hit come back from an earlier
 * use looking like new ones. Each test builds its own ZombieScene with zombies of speed 0, deals
 * damage inside scene.Run, then steps the scene to watch the effects. An effect has to switch off
 * before the next hit if that hit is to reuse it, so the waits between hits are part of each test.
 * Named finds the effects by object name, and counting the switched-off ones too shows how many
 * copies were ever made.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;
using Xunit;

namespace Quillorb.Game.Tests.Zombies;

public sealed class ReusedHitEffectsTests
{
    private static List<T> Named<T>(ZombieScene scene, string name, bool includeOff) where T : Component
    {
        List<T> list = null!;
        // ToList runs inside the callback, so the search is finished in the scene and callers can
        // assert on the result outside it.
        scene.Run(() => list = GameObject.FindObjectsOfType<T>(includeOff).Where(t => t.GameObject.Name == name).ToList());
        return list;
    }

    private static List<TextRenderer> Popups(ZombieScene scene, bool includeOff = false)
        => Named<TextRenderer>(scene, "ZombieDamagePopup", includeOff);

    [Fact]
    public void A_reused_damage_popup_shows_frame_by_frame_what_a_new_one_shows()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(health: 1000f, speed: 0f));
        var near = scene.Spawn(x: 4f);
        var far = scene.Spawn(x: 7f);
        scene.StepSeconds(0.5f);

        // A critical hit leaves its copy red, large and risen over the far zombie when it switches off.
        scene.Run(() => far.TakeDamage(30f, true));
        var first = Assert.Single(Popups(scene));
        scene.StepSeconds(1.2f);
        Assert.False(first.GameObject.ActiveSelf);

        // Two plain hits in one frame: the first takes the free copy, the second needs a new one.
        scene.Run(() =>
        {
            near.TakeDamage(12f, false);
            far.TakeDamage(12f, false);
        });
        var shown = Popups(scene);
        Assert.Equal(2, shown.Count);
        // Identity tells the two copies apart: the search gives no promise of order, and both
        // popups show the same text.
        var reused = shown.Single(p => ReferenceEquals(p, first));
        var fresh = shown.Single(p => !ReferenceEquals(p, first));
        var freshStart = fresh.Transform.Position;
        var reusedStart = reused.Transform.Position;
        // Only the heights can match, because the zombies stand at X 4 and X 7 in the same row.
        Assert.Equal(freshStart.Y, reusedStart.Y, 4);

        var reusedTrace = new List<string>();
        var freshTrace = new List<string>();
        // The 75 frames have to outlast a popup, which the check for "False" on the last trace
        // entry confirms.
        for (var i = 0; i < 75; i++)
        {
            scene.Step(1);
            reusedTrace.Add(Look(reused, reusedStart));
            freshTrace.Add(Look(fresh, freshStart));
        }
        Assert.Equal(freshTrace, reusedTrace);
        // Equal traces alone would also pass if neither popup ever showed; 12 damage must read
        // "-12" on the first frame.
        Assert.StartsWith("True -12 ", freshTrace[0]);
        Assert.StartsWith("False", freshTrace[^1]);
        Assert.Equal(2, Popups(scene, includeOff: true).Count);
    }

    private static string Look(TextRenderer popup, Vector3 start)
    {
        // Taking the offset from each popup's own start cancels the 3 units between the zombies,
        // so the two texts can be compared directly.
        var p = popup.Transform.Position - start;
        return $"{popup.GameObject.ActiveSelf} {popup.Text} {popup.Color} {popup.Transform.LocalScale.X:0.0000} {p.X:0.0000},{p.Y:0.0000},{p.Z:0.0000}";
    }

    [Fact]
    public void Hits_spaced_past_a_splat_reuse_one_splat_and_each_sprays_at_its_zombie()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(health: 1000f, speed: 0f));
        var zombie = scene.Spawn(x: 4f);
        scene.StepSeconds(0.5f);
        List<ParticleEffect> Splats(bool includeOff) => Named<ParticleEffect>(scene, "ZombieBlood", includeOff);

        for (var hit = 0; hit < 4; hit++)
        {
            var x = 4f + hit; // each hit somewhere else, so a splat left where it was shows
            scene.Run(() =>
            {
                zombie.Transform.Position = zombie.Transform.Position with { X = x };
                zombie.TakeDamage(5f, false);
            });
            scene.Step(1);
            var splat = Assert.Single(Splats(includeOff: false));
            // An exact count also catches particles carried over from the previous hit.
            Assert.Equal(14, splat.ParticleCount);
            var at = new Vector2(zombie.Transform.Position.X, zombie.Transform.Position.Y);
            // Hits are 1 unit apart, so particles within 0.5 of the last place cannot also be
            // within 0.5 of this one.
            Assert.All(splat.Particles.ToArray(), p => Assert.True(Vector2.Distance(p.Position, at) < 0.5f));
            scene.StepSeconds(0.8f);
            Assert.Empty(Splats(includeOff: false));
        }
        // After four hits just one splat exists, on or off, so hits two to four made no new copy.
        Assert.Single(Splats(includeOff: true));
    }

    [Fact]
    public void A_later_death_reuses_the_gold_and_puff_of_an_earlier_one_at_its_own_place()
    {
        using var scene = new ZombieScene(ZombieScene.Stats(health: 5f, speed: 0f));
        var first = scene.Spawn(x: 4f);
        var second = scene.Spawn(x: 8f);
        scene.StepSeconds(0.5f);
        List<ParticleEffect> Effects(string name, bool includeOff) => Named<ParticleEffect>(scene, name, includeOff);

        scene.Run(() => first.TakeDamage(10f, false));
        scene.StepSeconds(2f);
        Assert.Empty(Effects("ZombieDeathPuff", includeOff: false));
        // Read before the killing hit. The zombies stand at X 4 and X 8, so the band of 1 either
        // side, 7 to 9, shuts out effects still playing at the first death.
        var x = second.Transform.Position.X;
        scene.Run(() => second.TakeDamage(10f, false));
        scene.Step(2);
        foreach (var name in new[] { "ZombieGold", "ZombieDeathPuff" })
        {
            var shown = Assert.Single(Effects(name, includeOff: false));
            // One copy, counting those switched off, has served both deaths.
            Assert.Single(Effects(name, includeOff: true));
            Assert.True(shown.ParticleCount > 0);
            Assert.All(shown.Particles.ToArray(), p => Assert.InRange(p.Position.X, x - 1f, x + 1f));
        }
        Assert.Equal(2, scene.Times("death").Count);
    }
}
