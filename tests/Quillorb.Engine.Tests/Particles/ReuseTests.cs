using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;

namespace Quillorb.Engine.Tests.Particles;

[Collection(CountedAloneCollection.Name)]
public class ReuseTests
{
    private static GameObject Template()
    {
        var template = GameObject.CreateTemplate("Splat");
        var fx = template.AddComponent<ParticleEffect>();
        fx.Duration = 0.1f;
        fx.EmissionRate = 0f;
        fx.Bursts = [new ParticleBurst(0f, 12)];
        fx.SetStartLifetime(0.2f, 0.5f);
        fx.SetStartSpeed(1f, 3f);
        fx.Shape = ParticleShape.Cone;
        fx.GravityModifier = 1f;
        fx.StopAction = ParticleStopAction.Disable;
        return template;
    }

    private static string Look(ParticleEffect fx)
        => string.Join(' ', fx.Particles.ToArray().Select(p => $"{p.Position.X:0.0000},{p.Position.Y:0.0000}")) + $" on {fx.GameObject.ActiveSelf}";

    private static List<string> Trace(HeadlessHost host, ParticleEffect fx, int frames)
    {
        var trace = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            trace.Add(Look(fx));
        }
        return trace;
    }

    [Fact]
    public void A_finished_effect_made_ready_for_reuse_plays_as_a_new_copy_would_in_its_place()
    {
        // One copy plays to its end; then a second copy is made at another point...
        var freshHost = new HeadlessHost();
        ParticleEffect first = null!, second = null!;
        GameObject template = null!;
        freshHost.Run(() => first = GameObject.Instantiate(template = Template(), new Vector3(1f, 2f, 0f)).GetComponent<ParticleEffect>()!);
        Trace(freshHost, first, 40);
        freshHost.Run(() => second = GameObject.Instantiate(template, new Vector3(-3f, 0f, 0f)).GetComponent<ParticleEffect>()!);
        var fresh = Trace(freshHost, second, 40);

        // ...or the first, switched off at its end, is moved there, made ready and switched on again.
        var host = new HeadlessHost();
        ParticleEffect reused = null!;
        host.Run(() => reused = GameObject.Instantiate(Template(), new Vector3(1f, 2f, 0f)).GetComponent<ParticleEffect>()!);
        var firstUse = Trace(host, reused, 40);
        Assert.False(reused.GameObject.ActiveSelf);
        host.Run(() =>
        {
            reused.Transform.Position = new Vector3(-3f, 0f, 0f);
            reused.PrepareReuse();
            reused.GameObject.SetActive(true);
        });
        var again = Trace(host, reused, 40);

        Assert.Equal(fresh, again);
        Assert.NotEqual(firstUse.Take(3), again.Take(3));
        Assert.Equal(12, again[0].Split(' ').Length - 2);
    }

    [Fact]
    public void A_reused_effect_takes_its_stream_when_it_comes_on_so_a_copy_made_in_between_gets_the_one_before()
    {
        // New copies: the first plays out; a second is made, then a third where the first was.
        var freshHost = new HeadlessHost();
        GameObject template = null!;
        ParticleEffect first = null!, between = null!, third = null!;
        freshHost.Run(() => first = GameObject.Instantiate(template = Template(), new Vector3(1f, 2f, 0f)).GetComponent<ParticleEffect>()!);
        Trace(freshHost, first, 40);
        freshHost.Run(() =>
        {
            between = GameObject.Instantiate(template, new Vector3(4f, 0f, 0f)).GetComponent<ParticleEffect>()!;
            third = GameObject.Instantiate(template, new Vector3(1f, 2f, 0f)).GetComponent<ParticleEffect>()!;
        });
        var freshBetween = Trace(freshHost, between, 1);
        var fresh = Trace(freshHost, third, 40);

        // Reused: the first is made ready before the copy in between is made, and only then switched on.
        var host = new HeadlessHost();
        ParticleEffect reused = null!, made = null!;
        host.Run(() => reused = GameObject.Instantiate(template = Template(), new Vector3(1f, 2f, 0f)).GetComponent<ParticleEffect>()!);
        Trace(host, reused, 40);
        host.Run(() =>
        {
            reused.PrepareReuse();
            made = GameObject.Instantiate(template, new Vector3(4f, 0f, 0f)).GetComponent<ParticleEffect>()!;
            reused.GameObject.SetActive(true);
        });
        Assert.Equal(freshBetween, Trace(host, made, 1));
        Assert.Equal(fresh, Trace(host, reused, 40));
    }

    [Fact]
    public void An_effect_made_ahead_comes_on_as_a_copy_made_then_and_its_switch_on_and_first_frame_allocate_nothing()
    {
        SettleOneOffs();
        // New copies: one made and played a frame, then the one traced.
        var freshHost = new HeadlessHost();
        GameObject template = null!;
        ParticleEffect between = null!, fresh = null!;
        freshHost.Run(() =>
        {
            template = Template();
            GameObject.Instantiate(template, new Vector3(-6f, 0f, 0f)); // playing all along, in both
            GameObject.Instantiate(template, new Vector3(-8f, 0f, 0f));
            between = GameObject.Instantiate(template, new Vector3(4f, 0f, 0f)).GetComponent<ParticleEffect>()!;
        });
        var freshBetween = Trace(freshHost, between, 1);
        freshHost.Run(() => fresh = GameObject.Instantiate(template, new Vector3(1f, 2f, 0f)).GetComponent<ParticleEffect>()!);
        var freshTrace = Trace(freshHost, fresh, 40);

        // The traced one made ahead, switched off, before the other; switched on in its place after it.
        var host = new HeadlessHost();
        ParticleEffect ahead = null!, made = null!;
        host.Run(() =>
        {
            template = Template();
            GameObject.Instantiate(template, new Vector3(-6f, 0f, 0f));
            GameObject.Instantiate(template, new Vector3(-8f, 0f, 0f));
            ahead = GameObject.InstantiateSwitchedOff(template.GetComponent<ParticleEffect>()!, Vector3.Zero);
            made = GameObject.Instantiate(template, new Vector3(4f, 0f, 0f)).GetComponent<ParticleEffect>()!;
        });
        Assert.Equal(freshBetween, Trace(host, made, 1));
        long switchOn = -1;
        host.Run(() =>
        {
            ahead.GameObject.RenewForReuse();
            ahead.Transform.Position = new Vector3(1f, 2f, 0f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            ahead.GameObject.SetActive(true);
            switchOn = GC.GetAllocatedBytesForCurrentThread() - before;
            // Drawn after what was made before, as a renderer a copy made now adds.
            var renderer = ahead.GetComponent<ParticleRenderer>()!;
            Assert.True(renderer.IsActiveAndEnabled);
            Assert.True(renderer._creationId > ahead._creationId && renderer._creationId > made.GetComponent<ParticleRenderer>()!._creationId);
        });
        // Its first frame makes its burst in the room made ahead.
        var start = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        var firstFrame = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(freshTrace[0], Look(ahead));
        Assert.Equal(12, ahead.ParticleCount);
        Assert.Equal(freshTrace.Skip(1), Trace(host, ahead, 39));
        Assert.Equal((0, 0), (switchOn, firstFrame));
    }

    // The process's one-off costs (a world's first clean-up after a destroy), paid on another host.
    private static void SettleOneOffs()
    {
        var host = new HeadlessHost();
        host.Run(() => GameObject.Destroy(GameObject.Instantiate(Template(), Vector3.Zero)));
        host.StepSeconds(1f);
    }

    // Effects made ahead switched on one at a time, each with the frame after it; the bytes of each.
    private static List<long> SwitchOnOneByOne(int count)
    {
        var host = new HeadlessHost();
        var ahead = new List<ParticleEffect>();
        host.Run(() =>
        {
            // A world as large as a game's, whose own lists have room for the renderers the effects add.
            for (var i = 0; i < 4 * count; i++)
                GameObject.Destroy(new GameObject("filler").AddComponent<ParticleRenderer>().GameObject);
            var template = Template();
            for (var i = 0; i < count; i++)
                ahead.Add(GameObject.InstantiateSwitchedOff(template.GetComponent<ParticleEffect>()!, new Vector3(i, 0f, 0f)));
        });
        return SwitchOnCost.OneByOne(host, ahead);
    }

    [Fact]
    public void Many_effects_made_ahead_come_on_without_growing_the_effect_list()
    {
        SettleOneOffs();
        SwitchOnOneByOne(4);
        // Past every length the effect list and its pass copy would grow at.
        var bytes = SwitchOnOneByOne(40);
        Assert.All(bytes, b => Assert.Equal(0, b));
    }

    // The room is the length growing reaches at the most its settings let live at once, with frames of up to
    // the clock's longest (a trail's long frames keep more alive than its short ones).
    public static TheoryData<string, int> PeakCases => new()
    {
        { "burst", 64 },
        { "trail", 64 },
        { "looping bursts", 64 },
        { "part switched off", 64 },
        { "played by hand", 64 },
        { "capped", 20 },
        { "built live, played later", 64 },
    };

    // A template whose effect (on a child) reaches well past a first array at its most, over short and long frames.
    private static GameObject PeakTemplate(string kind)
    {
        var template = GameObject.CreateTemplate("fx");
        var part = GameObject.CreateChild("part", template.Transform);
        var fx = part.AddComponent<ParticleEffect>();
        fx.Looping = true;
        fx.EmissionRate = 100f;
        fx.SetStartLifetime(0.2f, 0.31f);
        fx.SetStartSpeed(1f, 3f);
        fx.Shape = ParticleShape.Circle;
        switch (kind)
        {
            case "burst":
                fx.Looping = false;
                fx.EmissionRate = 0f;
                fx.Bursts = [new ParticleBurst(0f, 30), new ParticleBurst(0.05f, 20)];
                fx.SetStartLifetime(1f, 1f);
                break;
            case "looping bursts":
                fx.EmissionRate = 0f;
                fx.Duration = 0.2f;
                fx.Bursts = [new ParticleBurst(0f, 12)];
                fx.SetStartLifetime(0.5f, 0.55f);
                break;
            case "part switched off":
                part.SetActive(false);
                break;
            case "played by hand":
            case "built live, played later":
                fx.PlayOnAwake = false;
                break;
            case "capped":
                fx.MaxParticles = 20;
                break;
        }
        return template;
    }

    // Plays a copy of the template (made ahead and switched on, made then, or built live a frame before and
    // played then) over frames of 1/60 s, then of the clock's longest, then short again: its positions each
    // frame, its room once on and at the end, the most alive at once, and the bytes its frames allocated.
    private static (List<string> Looks, int Room, int RoomAfter, int Most, long Bytes) PlayToPeak(string kind, bool ahead)
    {
        var host = new HeadlessHost();
        var live = kind == "built live, played later";
        GameObject template = null!, copy = null!;
        host.Run(() =>
        {
            template = PeakTemplate(kind);
            if (live)
                copy = GameObject.Instantiate(template, new Vector3(1f, 2f, 0f));
            else if (ahead)
                copy = GameObject.InstantiateSwitchedOff(template.Transform, Vector3.Zero).GameObject;
        });
        host.Step();
        ParticleEffect fx = null!;
        host.Run(() =>
        {
            if (!live && ahead)
            {
                copy.RenewForReuse();
                copy.Transform.Position = new Vector3(1f, 2f, 0f);
                copy.SetActive(true);
            }
            else if (!live)
            {
                copy = GameObject.Instantiate(template, new Vector3(1f, 2f, 0f));
            }
            fx = copy.GetComponentInChildren<ParticleEffect>(includeInactive: true)!;
            if (kind == "part switched off")
                fx.GameObject.SetActive(true);
            if (kind is "played by hand" || live)
                fx.Play();
        });
        var room = fx.ParticleRoom;
        host.Step();
        var looks = new List<string> { Look(fx) };
        var most = 0;
        long bytes = 0;
        for (var i = 0; i < 60; i++)
        {
            host.FrameDelta = i is >= 30 and < 45 ? host.Engine.Clock.MaxDelta : 1f / 60f;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            looks.Add(Look(fx));
            most = Math.Max(most, fx.ParticleCount);
        }
        return (looks, room, fx.ParticleRoom, most, bytes);
    }

    [Theory]
    [MemberData(nameof(PeakCases))]
    public void An_effect_made_ahead_has_the_room_it_reaches_at_its_most_and_plays_to_it_as_a_new_copy_allocating_nothing(string kind, int room)
    {
        SettleOneOffs();
        PlayToPeak(kind, ahead: true);
        var fresh = PlayToPeak(kind, ahead: false);
        var made = PlayToPeak(kind, ahead: true);

        Assert.Equal(fresh.Looks, made.Looks);
        Assert.True(made.Most > room / 2, $"only {made.Most} alive at once");
        Assert.Equal((room, room, 0L), (made.Room, made.RoomAfter, made.Bytes));
    }

    [Fact]
    public void An_effect_that_disables_at_the_end_of_the_frame_is_still_on_for_the_late_updates_of_the_frame_it_finishes()
    {
        var host = new HeadlessHost();
        ParticleEffect fx = null!;
        var seen = new List<(bool Alive, bool On)>();
        host.Run(() =>
        {
            var template = Template();
            template.GetComponent<ParticleEffect>()!.StopAction = ParticleStopAction.DisableAtEndOfFrame;
            fx = GameObject.Instantiate(template, Vector3.Zero).GetComponent<ParticleEffect>()!;
            fx.GameObject.AddComponent<LateWatcher>().Seen = seen;
        });
        host.StepSeconds(1f);
        Assert.False(fx.GameObject.ActiveSelf);
        Assert.False(fx.IsDestroyed);
        // The last late update saw it finished (nothing alive) yet still on: it went off after.
        Assert.Equal((false, true), seen[^1]);
        Assert.True(seen.Count(s => !s.Alive) == 1);
    }

    private sealed class LateWatcher : Component
    {
        public List<(bool Alive, bool On)> Seen = null!;

        protected internal override void OnLateUpdate()
        {
            var fx = GetComponent<ParticleEffect>()!;
            Seen.Add((fx.IsAlive, GameObject.ActiveSelf));
        }
    }
}
