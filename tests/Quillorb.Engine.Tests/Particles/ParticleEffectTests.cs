/*
 * Exercises a particle effect from emission to removal on a headless host, with no window or real
 * renderer. The tests build objects and change settings inside host.Run, advance frames with Step
 * or StepSeconds, then check particle counts, positions, quads or whether the object still exists.
 * Settings are assigned after AddComponent but before the next frame, so the first simulated frame
 * already uses them. Expected numbers follow from burst size, emission rate, duration and
 * lifetime, so changing one of those settings usually means reworking the assertions below it.
 */
using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Tests.Particles;

public class ParticleEffectTests
{
    /// <summary>
    /// A short one-shot effect that destroys its object when finished. It emits for 0.5 s and its
    /// longest particle lives 0.8 s, so nothing can outlast 1.3 s; the tests that use it choose
    /// their waiting times around that bound.
    /// </summary>
    private static ParticleEffect Blood(GameObject go)
    {
        var fx = go.AddComponent<ParticleEffect>();
        fx.Duration = 0.5f;
        fx.SetStartLifetime(0.2f, 0.8f);
        fx.EmissionRate = 40f;
        fx.Bursts = new[] { new ParticleBurst(0f, 10) };
        fx.StopAction = ParticleStopAction.Destroy;
        return fx;
    }

    [Fact]
    public void A_destroyed_effects_particles_serve_a_later_effect_without_showing_in_either()
    {
        var host = new HeadlessHost();
        ParticleEffect first = null!, second = null!;
        host.Run(() =>
        {
            // Placed at x = 5 while the second effect sits at the origin, so a particle left over
            // from the first would show up as a non-zero position.
            first = Still("first", new Vector3(5f, 0f, 0f));
            first.Emit(40);
        });
        var array = first.Particles.ToArray();
        Assert.Equal(40, array.Length);
        host.Run(() => GameObject.Destroy(first.GameObject));
        host.Step();
        Assert.Equal(0, first.ParticleCount);
        Assert.True(first.Particles.IsEmpty);

        // The new effect is handed the old arrays: it must count and draw only the particles it made.
        host.Run(() =>
        {
            second = Still("second", Vector3.Zero);
            second.Emit(3);
        });
        Assert.Equal(3, second.ParticleCount);
        foreach (var p in second.Particles)
            Assert.Equal(Vector2.Zero, p.Position);
        var quads = new List<QuadDraw>();
        second.AppendQuads(quads);
        Assert.Equal(3, quads.Count);
        // Brings the total to 33, still below the 40 the first effect held, so slots it once
        // filled are written again and must carry the new position.
        host.Run(() => second.Emit(30));
        Assert.Equal(33, second.ParticleCount);
        Assert.All(second.Particles.ToArray(), p => Assert.Equal(Vector2.Zero, p.Position));

        static ParticleEffect Still(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            var fx = go.AddComponent<ParticleEffect>();
            fx.PlayOnAwake = false;
            fx.EmissionRate = 0f;
            // Zero speed and a zero shape radius keep each particle exactly on its object's
            // position, which lets the test compare positions for equality.
            fx.SetStartSpeed(0f, 0f);
            fx.ShapeRadius = 0f;
            fx.SetStartLifetime(5f, 5f);
            fx.Sprite = Sprite.Create(new Texture(2, 2));
            return fx;
        }
    }

    [Fact]
    public void Destroy_stop_action_removes_the_object_within_duration_plus_max_lifetime()
    {
        var host = new HeadlessHost();
        GameObject go = null!;
        ParticleEffect fx = null!;
        host.Run(() =>
        {
            go = new GameObject("blood");
            fx = Blood(go);
        });
        Assert.Equal(0.8f, fx.MaxStartLifetime);
        Assert.True(fx.IsPlaying); // play on awake

        // By now the burst gave 10 and the rate about 0.45 × 40 = 18, less those whose short
        // lifetimes have already ended. More than 10 alive therefore needs both sources to work.
        host.StepSeconds(0.45f);
        Assert.True(fx.ParticleCount > 10);
        host.StepSeconds(0.4f);
        Assert.True(EngineObject.Exists(go)); // a particle born near 0.5 s may live until 1.3 s

        // 0.85 s have been played, so this runs the remaining 0.45 s to the 1.3 s bound, plus two
        // frames of 1/60 s as slack for frame rounding.
        host.StepSeconds(1.3f - 0.85f + 2f / 60f);
        Assert.False(EngineObject.Exists(go));
    }

    [Fact]
    public void Dead_particles_leave_the_living_in_birth_order_with_every_one_aged_once()
    {
        var host = new HeadlessHost();
        ParticleEffect fx = null!;
        host.Run(() =>
        {
            fx = new GameObject("fx").AddComponent<ParticleEffect>();
            fx.PlayOnAwake = false;
            fx.EmissionRate = 0f;
            // The wide range makes some of the 200 die before 0.5 s and others survive, scattered
            // through the list, so removal has gaps to close.
            fx.SetStartLifetime(0.05f, 1f);
            fx.Emit(200);
        });
        var born = fx.Particles.ToArray();
        host.StepSeconds(0.5f);

        var left = fx.Particles.ToArray();
        Assert.InRange(left.Length, 1, born.Length - 1);
        // All were emitted together, so one survivor's age stands for the whole group. Filtering
        // the birth-order copy by it gives the exact survivors in the order they must appear.
        var expected = born.Where(p => p.Lifetime > left[0].Age).ToArray();
        Assert.Equal(expected.Length, left.Length);
        for (var i = 0; i < left.Length; i++)
        {
            Assert.Equal(expected[i].Lifetime, left[i].Lifetime);
            // A particle skipped or updated twice while dead ones are removed would differ in age
            // from the first.
            Assert.Equal(left[0].Age, left[i].Age);
        }
    }

    /// <summary>
    /// The second case passes the ends reversed, 2 then 0.5, and still expects 2.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.2f, 1.2f)]
    [InlineData(2f, 0.5f, 2f)]
    public void Max_start_lifetime_is_the_larger_end(float min, float max, float expected)
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var fx = new GameObject("fx").AddComponent<ParticleEffect>();
            fx.SetStartLifetime(min, max);
            Assert.Equal(expected, fx.MaxStartLifetime);
        });
    }

    [Fact]
    public void Stop_ends_emission_and_the_effect_stays_when_no_stop_action()
    {
        var host = new HeadlessHost();
        ParticleEffect fx = null!;
        host.Run(() =>
        {
            fx = new GameObject("suction").AddComponent<ParticleEffect>();
            fx.Looping = true;
            fx.EmissionRate = 60f;
            fx.SetStartLifetime(0.5f, 0.5f);
        });
        host.StepSeconds(2f);
        Assert.True(fx.IsPlaying);
        // 60 per second × 0.5 s is 30 alive, with five either way for frame timing and expiry.
        Assert.InRange(fx.ParticleCount, 25, 35); // steady state: rate × lifetime
        host.Run(() => fx.Stop());
        Assert.False(fx.IsPlaying);
        // Longer than the 0.5 s lifetime, so the count reaches zero only if nothing was emitted
        // after Stop.
        host.StepSeconds(0.6f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(EngineObject.Exists(fx));
        host.Run(() => fx.Play());
        host.Step(10);
        Assert.True(fx.ParticleCount > 0);
    }

    [Fact]
    public void Looping_bursts_fire_every_cycle_and_gravity_pulls_down()
    {
        var host = new HeadlessHost();
        ParticleEffect fx = null!;
        host.Run(() =>
        {
            fx = new GameObject("gold").AddComponent<ParticleEffect>();
            fx.Looping = true;
            fx.Duration = 0.5f;
            fx.EmissionRate = 0f;
            fx.Bursts = new[] { new ParticleBurst(0.1f, 5) };
            // Ten seconds outlasts the test, so the count is the total ever emitted: three bursts
            // of 5.
            fx.SetStartLifetime(10f, 10f);
            fx.SetStartSpeed(0f, 0f);
            fx.GravityModifier = 1f;
        });
        host.StepSeconds(1.2f); // bursts at 0.1, 0.6, 1.1
        Assert.Equal(15, fx.ParticleCount);
        foreach (var p in fx.Particles.ToArray())
            Assert.True(p.Position.Y < 0f && p.Velocity.Y < 0f);
    }

    [Fact]
    public void Quads_follow_colour_and_size_over_lifetime()
    {
        var host = new HeadlessHost();
        ParticleEffect fx = null!;
        host.Run(() =>
        {
            fx = new GameObject("spark").AddComponent<ParticleEffect>();
            fx.PlayOnAwake = false;
            fx.Sprite = Sprite.Create(Texture.White, 1f);
            fx.SetStartSize(1f, 1f);
            fx.SetStartSpeed(0f, 0f);
            fx.SetStartLifetime(1f, 1f);
            fx.SetColorOverLifetime(Color.White, Color.Clear);
            fx.SizeOverLifetime = new[] { new Keyframe<float>(0f, 1f), new Keyframe<float>(1f, 0f) };
            fx.Stop(clear: true); // it started on creation; only the one emitted below counts
            fx.Emit(1);
        });
        host.StepSeconds(0.5f);
        var quads = new List<QuadDraw>();
        fx.AppendQuads(quads);
        var q = Assert.Single(quads);
        Assert.Equal(0.5f, q.Color.A, 2);
        // The sprite is one unit wide and half-way through life is scaled to 0.5, so its far
        // corner lies 0.25 from the centre.
        var corner = Vector2.Transform(Vector2.One, q.Transform);
        Assert.Equal(0.25f, corner.X, 2); // half size, centred on the origin
    }

    [Fact]
    public void Deactivating_clears_particles_without_running_the_stop_action()
    {
        var host = new HeadlessHost();
        GameObject go = null!;
        ParticleEffect fx = null!;
        host.Run(() =>
        {
            go = new GameObject("pooled");
            fx = Blood(go);
            // Switching the object back on could otherwise start a new run, and the final zero
            // count would no longer show that the old particles were cleared.
            fx.PlayOnAwake = false;
            fx.Play();
        });
        // Five frames are far shorter than the 0.2 s minimum lifetime, so burst particles are
        // still alive when the object is switched off.
        host.Step(5);
        host.Run(() => go.SetActive(false));
        host.Step(5);
        host.Run(() => go.SetActive(true));
        host.Step(5);
        Assert.True(EngineObject.Exists(go));
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_effect()
    {
        var host = new HeadlessHost();
        GameObject go = null!;
        host.Run(() => { go = new GameObject("fx"); Blood(go); });
        host.Run(() => host.Engine.Clock.TimeScale = 0f);
        // Well past the 1.3 s by which this effect would have destroyed its object had its time
        // advanced.
        host.StepSeconds(3f);
        Assert.True(EngineObject.Exists(go));
    }

    [Fact]
    public void Particles_are_drawn_as_world_items_through_the_camera_pass()
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        host.Run(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var fx = new GameObject("burst").AddComponent<ParticleEffect>();
            fx.Sprite = Sprite.Create(Texture.White, 1f);
            fx.EmissionRate = 0f;
            fx.Bursts = new[] { new ParticleBurst(0f, 7) };
            // The test never adds a renderer itself; adding the effect must bring one along, or
            // the camera pass would have nothing to draw.
            Assert.NotNull(fx.GetComponent<ParticleRenderer>());
        });
        host.Step();
        host.Run(() => host.Engine.Render.Draw(backend));
        // With the rate at zero, the burst of 7 is the only source, giving one quad per particle.
        Assert.Equal(7, backend.Quads.Count());
    }
}
