/*
 * Checks that a switched-off object can be renewed and reused so that it plays like a new copy,
 * and that switching copies on and off allocates nothing. Renewing needs a switched-off root and
 * moves the object behind those made before it; SetActive(true) then brings it back into updates.
 * The behaviour tests record hooks in a log and compare its order, while the allocation tests
 * count bytes after a discarded first run that absorbs one-time process costs.
 * SwitchOffAtEndOfFrame and InstantiateSwitchedOff are the other two ways an object comes to be
 * waiting, switched off.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests.Objects;

[Collection(CountedAloneCollection.Name)]
public class ReuseTests
{
    /// <summary>
    /// Make sets Log and Label only after AddComponent returns. By then created and enabled have
    /// already run on an active object, so only later hooks are overridden here; a logging
    /// OnCreated would meet a null Log.
    /// </summary>
    private sealed class Logger : Component
    {
        public List<string> Log = null!;
        public string Label = "";
        public Action? OnUpdateDo;

        protected internal override void OnStarted() => Log.Add($"start {Label}");

        protected internal override void OnUpdate()
        {
            Log.Add($"update {Label}");
            // Runs after the update is logged, so a test can change the world in the middle of an
            // update pass.
            OnUpdateDo?.Invoke();
        }

        protected internal override void OnDisabled() => Log.Add($"off {Label}");

        protected internal override void OnDestroyed() => Log.Add($"destroyed {Label}");
    }

    private static Logger Make(List<string> log, string label)
    {
        var logger = new GameObject(label).AddComponent<Logger>();
        logger.Log = log;
        logger.Label = label;
        return logger;
    }

    [Fact]
    public void A_renewed_object_updates_starts_is_found_and_sits_among_roots_after_objects_made_before_it_as_a_new_copy_would()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Logger a = null!, b = null!;
        host.Run(() =>
        {
            a = Make(log, "a");
            b = Make(log, "b");
        });
        host.Step();
        // SetActive(false) logs "off a" at once, which is why the log is cleared after it.
        host.Run(() => a.GameObject.SetActive(false));
        log.Clear();

        host.Run(() =>
        {
            // Renewing comes before switching on because it throws on an active object.
            a.GameObject.RenewForReuse();
            a.GameObject.SetActive(true);
            Assert.Equal(1, a.GameObject.Transform.GetSiblingIndex());
            Assert.Equal(0, b.GameObject.Transform.GetSiblingIndex());
        });
        host.Step(2);
        // The first frame gives start a, update b, update a; the second gives update b, update a.
        // The renewed object starts again although it had started before it was switched off, and
        // it now follows b.
        Assert.Equal(["start a", "update b", "update a", "update b", "update a"], log);
        host.Run(() => Assert.Equal([b, a], GameObject.FindObjectsOfType<Logger>()));
    }

    private sealed class Hooks : Component
    {
        [Authored] public string Label = "";
        /// <summary>
        /// Static because created and enabled run inside Instantiate, before the caller has the
        /// copy in hand; the authored Label is copied in time for them.
        /// </summary>
        public static List<string> Log = null!;

        protected internal override void OnCreated() => Log.Add($"created {Label}");

        protected internal override void OnEnabled() => Log.Add($"enabled {Label}");

        protected internal override void OnStarted() => Log.Add($"start {Label}");

        protected internal override void OnUpdate() => Log.Add($"update {Label}");
    }

    // A template copied ahead (switched off) then, after another copy was made, switched on; or copied then.
    private static List<string> CopyLate(bool ahead)
    {
        var host = new HeadlessHost();
        var log = Hooks.Log = new List<string>();
        host.Run(() =>
        {
            var template = GameObject.CreateTemplate("t").AddComponent<Hooks>();
            template.Label = "late";
            var other = GameObject.CreateTemplate("o").AddComponent<Hooks>();
            other.Label = "other";
            // Placed at x = 5, unlike the final (1, 2, 0), so a position left over from the early
            // copy would show in the log.
            var early = ahead ? GameObject.InstantiateSwitchedOff(template, new System.Numerics.Vector3(5f, 0f, 0f)) : null;
            log.Add($"ahead {early is not null && !early.GameObject.ActiveSelf}");
            GameObject.Instantiate(other);
            Hooks late;
            if (early is null)
            {
                late = GameObject.Instantiate(template, new System.Numerics.Vector3(1f, 2f, 0f));
            }
            else
            {
                late = early;
                late.GameObject.RenewForReuse();
                // Set before SetActive because created and enabled run inside that call and should
                // find the final position, as they would in a fresh copy.
                late.Transform.Position = new System.Numerics.Vector3(1f, 2f, 0f);
                late.GameObject.SetActive(true);
            }
            log.Add($"at {late.Transform.Position} {late.Label}");
        });
        host.Step(2);
        host.Run(() => log.Add(string.Join(" ", GameObject.FindObjectsOfType<Hooks>(includeInactive: true).Select(h => h.Label))));
        return log;
    }

    [Fact]
    public void A_copy_made_switched_off_runs_nothing_until_switched_on_and_then_plays_as_a_copy_made_then()
    {
        var made = CopyLate(ahead: false);
        var ahead = CopyLate(ahead: true);

        Assert.Equal("ahead True", ahead[0]);
        Assert.Equal(made.Skip(1), ahead.Skip(1));
        Assert.Equal(["created other", "enabled other", "created late", "enabled late"], ahead.Skip(1).Take(4));
        // Only two labels appear even though inactive objects were asked for: the templates are
        // not found, and renewing has moved the early copy behind the other one.
        Assert.Equal("other late", ahead[^1]);
    }

    [Fact]
    public void Renewing_during_an_update_pass_neither_skips_nor_repeats_the_others_and_the_renewed_waits_for_the_next_pass()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Logger a = null!, b = null!, c = null!, d = null!;
        host.Run(() =>
        {
            a = Make(log, "a");
            b = Make(log, "b");
            c = Make(log, "c");
            d = Make(log, "d");
        });
        host.Step();
        host.Run(() => a.GameObject.SetActive(false));
        var renewed = false;
        c.OnUpdateDo = () =>
        {
            // The action runs again in the second frame, when a is already active and another
            // renewal would throw.
            if (renewed)
                return;
            renewed = true;
            a.GameObject.RenewForReuse();
            a.GameObject.SetActive(true);
        };
        log.Clear();
        host.Step(2);
        // The renewal happens during c's update in the first frame, yet that pass still goes b, c,
        // d. In the second frame a starts before the updates and then updates last.
        Assert.Equal(["update b", "update c", "update d", "start a", "update b", "update c", "update d", "update a"], log);
    }

    [Fact]
    public void Switching_off_at_the_end_of_the_frame_keeps_its_place_among_the_destroys_and_a_destroy_wins()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Logger a = null!, b = null!, c = null!;
        host.Run(() =>
        {
            a = Make(log, "a");
            b = Make(log, "b");
            c = Make(log, "c");
        });
        host.Step();
        log.Clear();
        host.Run(() =>
        {
            GameObject.Destroy(b.GameObject);
            GameObject.SwitchOffAtEndOfFrame(a.GameObject);
            GameObject.SwitchOffAtEndOfFrame(c.GameObject);
            GameObject.Destroy(c.GameObject);
            Assert.True(a.GameObject.ActiveSelf); // on until the frame ends
        });
        host.Step();
        // All three still update, then the requests are carried out in the order made: b's
        // destroy, a's switch-off, then c. For c, asked for both, "off c" is logged once and the
        // destroy follows.
        Assert.Equal(["update a", "update b", "update c", "off b", "destroyed b", "off a", "off c", "destroyed c"], log);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(EngineObject.Exists(a.GameObject));
        Assert.False(EngineObject.Exists(c));
    }

    [Fact]
    public void Only_a_switched_off_root_object_can_be_renewed()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var on = new GameObject("on");
            var child = GameObject.CreateChild("child", on.Transform);
            child.SetActive(false);
            // Covers three refusals in turn: a root that is still active, a switched-off object
            // that is a child, and a template.
            Assert.Throws<InvalidOperationException>(on.RenewForReuse);
            Assert.Throws<InvalidOperationException>(child.RenewForReuse);
            Assert.Throws<InvalidOperationException>(GameObject.CreateTemplate("template").RenewForReuse);
        });
    }

    private sealed class Stepper : Component
    {
        /// <summary>
        /// One counter serves three hooks, so a frame with one physics step adds 3.
        /// </summary>
        public int Steps;

        protected internal override void OnUpdate() => Steps++;

        protected internal override void OnLateUpdate() => Steps++;

        protected internal override void OnPhysicsStep() => Steps++;
    }

    // Copies made ahead (one destroyed before it ever came on) switched on one by one, each with its frame.
    private static (List<long> Bytes, List<int> Steps) SwitchOnSteppers(int count)
    {
        var host = new HeadlessHost();
        var ahead = new List<Stepper>();
        host.Run(() =>
        {
            var template = GameObject.CreateTemplate("stepper").AddComponent<Stepper>();
            GameObject.DestroyImmediate(GameObject.InstantiateSwitchedOff(template, System.Numerics.Vector3.Zero).GameObject);
            for (var i = 0; i < count; i++)
                ahead.Add(GameObject.InstantiateSwitchedOff(template, new System.Numerics.Vector3(i, 0f, 0f)));
        });
        var bytes = SwitchOnCost.OneByOne(host, ahead);
        // One more frame after those run while switching on; with 40 copies it makes the 41 that
        // the first copy sees.
        host.Step();
        return (bytes, ahead.Select(s => s.Steps).ToList());
    }

    [Fact]
    public void Copies_made_ahead_come_on_without_growing_the_update_lists_and_each_runs_every_hook_of_every_frame_after()
    {
        // A small run whose result is dropped: it takes the costs the process pays once, so the
        // measured run shows only what switching on itself allocates.
        SwitchOnSteppers(4);
        // Past every length the update, late-update and physics-step lists would grow at.
        var (bytes, steps) = SwitchOnSteppers(40);
        Assert.All(bytes, b => Assert.Equal(0, b));
        // The first one on saw 41 frames (its own and the 40 after); each later one a frame fewer.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => steps[0] - 3 * i), steps);
        // For i = 39 the expected count is steps[0] - 117; this rules out a match in which the
        // last copy ran no hook at all.
        Assert.True(steps[^1] > 0);
    }

    // Copies made ahead switched on one by one after a reused copy was renewed frame after frame, each
    // renewal leaving a dead entry behind in the hook lists.
    private static List<long> SwitchOnAfterRenewals(int count)
    {
        var host = new HeadlessHost();
        var ahead = new List<Stepper>();
        Stepper reused = null!;
        host.Run(() =>
        {
            var template = GameObject.CreateTemplate("stepper").AddComponent<Stepper>();
            reused = GameObject.Instantiate(template, System.Numerics.Vector3.Zero);
            for (var i = 0; i < count; i++)
                ahead.Add(GameObject.InstantiateSwitchedOff(template, new System.Numerics.Vector3(i, 0f, 0f)));
        });
        // With a count of 6 this makes 18 renewals, three for each copy that is switched on later.
        for (var i = 0; i < 3 * count; i++)
        {
            host.Run(() => reused.GameObject.SetActive(false));
            host.Run(() =>
            {
                reused.GameObject.RenewForReuse();
                reused.GameObject.SetActive(true);
            });
            host.Step();
        }
        return SwitchOnCost.OneByOne(host, ahead);
    }

    [Fact]
    public void Copies_made_ahead_come_on_without_growing_the_update_lists_after_a_reused_copy_left_dead_entries_in_them()
    {
        SwitchOnAfterRenewals(2);
        Assert.All(SwitchOnAfterRenewals(6), b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_frame_switching_off_a_boards_worth_of_copies_at_its_end_allocates_nothing_even_on_a_new_engine()
    {
        // Once on another engine first, for what the process does only once.
        SwitchOffAtOnce(8);
        Assert.Equal(0, SwitchOffAtOnce(200));
    }

    // The bytes a frame took to switch off that many objects at its end, the engine's first frame to end any.
    private static long SwitchOffAtOnce(int count)
    {
        var host = new HeadlessHost();
        var objects = new GameObject[count];
        host.Run(() =>
        {
            for (var i = 0; i < count; i++)
                objects[i] = new GameObject("copy");
        });
        // Lets the objects live through a frame first, so that starting them is not part of the
        // measured bytes.
        host.Step();
        // Built before the measurement so that the delegate is not counted in it.
        Action switchOff = () =>
        {
            foreach (var go in objects)
                GameObject.SwitchOffAtEndOfFrame(go);
        };
        var bytes = Allocated.By(() =>
        {
            host.Run(switchOff);
            host.Step();
        });
        // Without this check, zero bytes could simply mean that nothing was switched off.
        Assert.All(objects, go => Assert.False(go.ActiveSelf));
        return bytes;
    }
}
