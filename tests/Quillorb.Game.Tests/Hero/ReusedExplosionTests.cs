/*
 * Checks that explosions played through PooledEffects look just like freshly instantiated ones,
 * and that copies are reused only where that holds. Look turns an effect tree into text and Trace
 * collects that text after each step, so two playthroughs can be compared as lists. Templates are
 * built and effects spawned inside BareScene.Run, and particles are read after stepping. The other
 * tests count copies across overlapping blasts and try templates that must not be reused.
 */
using System.Numerics;
using Code.Core.Utilities;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;

namespace Quillorb.Game.Tests.Hero;

public sealed class ReusedExplosionTests
{
    // Every effect of the tree, root first: whether it is there and on, then each particle's place, size and life.
    private static string Look(GameObject root)
    {
        // Existence is tested first, so a destroyed root is not read any further. A destroyed copy
        // and a switched-off one both give "gone", which lets a fresh trace equal a pooled one.
        if (!EngineObject.Exists(root) || !root.ActiveInHierarchy)
            return "gone";
        // Inactive parts are listed too, so a part left off on a reused copy changes the text
        // instead of dropping out of it.
        return string.Join(" | ", root.GetComponentsInChildren<ParticleEffect>(includeInactive: true).Select(fx =>
            $"{fx.GameObject.Name}:{fx.GameObject.ActiveInHierarchy} " + string.Join(' ', fx.Particles.ToArray().Select(p =>
                $"{p.Position.X:0.0000},{p.Position.Y:0.0000},{p.StartSize:0.0000},{p.Lifetime:0.0000}"))));
    }

    private static List<string> Trace(BareScene scene, GameObject root, int frames)
    {
        var trace = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            // Steps before looking, so entry 0 shows the effect after its first frame.
            scene.Step();
            trace.Add(Look(root));
        }
        return trace;
    }

    private static readonly Vector3 s_first = new(1f, 2f, 0f);
    /// <summary>
    /// Lies apart from the first place, so a particle left behind by the first blast would show up
    /// in the second trace.
    /// </summary>
    private static readonly Vector3 s_second = new(-3f, 5f, 0f);

    [Fact]
    public void A_reused_explosion_plays_every_part_as_a_new_copy_does_and_ends_at_the_same_frame()
    {
        // New copies: one plays out and is destroyed, then a second one plays somewhere else.
        using var freshScene = new BareScene();
        var template = freshScene.Run(HeroContent.BuildExplosionTemplate);
        var gone = freshScene.Run(() => GameObject.Instantiate(template, s_first, 0f));
        var firstFresh = Trace(freshScene, gone, 60);
        // The unpooled copy must have destroyed itself within the 60 frames; the pooled one below
        // ends switched off.
        Assert.False(EngineObject.Exists(gone));
        var fresh = freshScene.Run(() => GameObject.Instantiate(template, s_second, 0f));
        var freshTrace = Trace(freshScene, fresh, 60);

        // The pool: the first copy is switched off where it was destroyed, then plays the second blast.
        using var scene = new BareScene();
        var pooledTemplate = scene.Run(HeroContent.BuildExplosionTemplate);
        var first = scene.Run(() => PooledEffects.Spawn(pooledTemplate, s_first));
        // The first pooled play is compared as well, so a difference later on can only stem from
        // reuse.
        Assert.Equal(firstFresh, Trace(scene, first, 60));
        var again = scene.Run(() => PooledEffects.Spawn(pooledTemplate, s_second));
        Assert.Same(first, again);
        var reusedTrace = Trace(scene, again, 60);

        Assert.Equal(freshTrace, reusedTrace);
        Assert.StartsWith("HeroExplosion:True ", freshTrace[0]);
        // Each particle is written without inner spaces, so two pieces after the Core heading mean
        // two particles. Were another effect listed after Core, its separator and heading would
        // raise the count.
        Assert.Equal(2, freshTrace[0].Split(" | Core:True ")[1].Split(' ').Length); // the core flashes too
        Assert.Equal("gone", freshTrace[^1]);
        // Inactive objects are searched as well, so a second copy would be found even when
        // switched off.
        Assert.Single(scene.Run(() => GameObject.FindObjectsOfType<ParticleEffect>(includeInactive: true)
            .Where(fx => fx.GameObject.Name == "HeroExplosion").ToList()));
    }

    [Fact]
    public void Overlapping_explosions_each_take_a_free_copy_and_later_ones_need_no_new_copy()
    {
        using var scene = new BareScene();
        var template = scene.Run(HeroContent.BuildExplosionTemplate);
        List<GameObject> Copies() => scene.Run(() => GameObject.FindObjectsOfType<ParticleEffect>(includeInactive: true)
            .Where(fx => fx.GameObject.Name == "HeroExplosion").Select(fx => fx.GameObject).ToList());
        // Three rounds of two blasts make six spawns, yet two copies must be enough for them.
        for (var round = 0; round < 3; round++)
        {
            var shown = scene.Run(() => new[] { PooledEffects.Spawn(template, s_first), PooledEffects.Spawn(template, s_second) });
            // The first copy is still playing when the second is asked for, so it must not be
            // handed out again.
            Assert.NotSame(shown[0], shown[1]);
            scene.Step();
            // Counts the particles of the whole tree: 28 in every round, so a reused copy neither
            // loses a part's burst nor keeps old particles.
            Assert.All(shown, go => Assert.Equal(28, go.GetComponentsInChildren<ParticleEffect>().Sum(fx => fx.ParticleCount)));
            // One second lets both blasts run out and switch off, which frees them for the next
            // round.
            scene.StepSeconds(1f);
            Assert.All(shown, go => Assert.False(go.ActiveSelf));
        }
        Assert.Equal(2, Copies().Count);
    }

    [Fact]
    public void An_effect_that_keeps_other_state_or_a_part_switched_off_is_copied_anew_each_time()
    {
        using var scene = new BareScene();
        // Three templates that must be copied for every spawn: one with a child switched off, one
        // whose child has a stop action of its own, and one whose root has no stop action.
        foreach (var build in new Func<GameObject>[]
        {
            () =>
            {
                var t = GameObject.CreateTemplate("PartOff");
                t.AddComponent<ParticleEffect>().StopAction = ParticleStopAction.Destroy;
                GameObject.CreateChild("Core", t.Transform).AddComponent<ParticleEffect>();
                t.Transform.GetChild(0).GameObject.SetActive(false);
                return t;
            },
            () =>
            {
                var t = GameObject.CreateTemplate("PartEndsAlone");
                t.AddComponent<ParticleEffect>().StopAction = ParticleStopAction.Disable;
                GameObject.CreateChild("Core", t.Transform).AddComponent<ParticleEffect>().StopAction = ParticleStopAction.Disable;
                return t;
            },
            () =>
            {
                var t = GameObject.CreateTemplate("NeverEnds");
                t.AddComponent<ParticleEffect>().StopAction = ParticleStopAction.None;
                return t;
            },
        })
        {
            var template = scene.Run(build);
            var a = scene.Run(() => PooledEffects.Spawn(template, Vector3.Zero));
            scene.StepSeconds(3f);
            // Whatever copy still exists is switched off by hand, so it looks free; the next spawn
            // must still give a different object.
            scene.Run(() => { if (EngineObject.Exists(a)) a.SetActive(false); });
            var b = scene.Run(() => PooledEffects.Spawn(template, Vector3.Zero));
            Assert.NotSame(a, b);
        }
    }
}
