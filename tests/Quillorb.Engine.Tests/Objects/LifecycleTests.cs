/*
 * Checks when component hooks run: created and enabled inside the creating or activating call,
 * started and update in the following frame, disabled and destroyed at the end of the frame or at
 * once with DestroyImmediate. AddProbe attaches a LifecycleProbe that writes "label:hook" into
 * _journal, and most checks compare the journal's exact order. _host.Run does work between frames
 * and _host.Step runs frames, so how a scenario is split between them decides which hooks can have
 * run. Some tests clear the journal after a first frame to leave only the hooks under study.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests.Objects;

public class LifecycleTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    /// <summary>
    /// The journal and label go into the thread-static fields first because AddComponent constructs
    /// the probe and, on an active object, runs created and enabled before it returns. The fields
    /// stay set, so a probe constructed later on the same thread starts with them too.
    /// </summary>
    private LifecycleProbe AddProbe(GameObject go, string label)
    {
        LifecycleProbe.NextJournal = _journal;
        LifecycleProbe.NextLabel = label;
        return go.AddComponent<LifecycleProbe>();
    }

    [Fact]
    public void Creating_an_active_object_runs_created_and_enabled_inside_the_call_and_started_before_first_update()
    {
        _host.Run(() =>
        {
            var go = new GameObject("a");
            AddProbe(go, "a");
            Assert.Equal(new[] { "a:created", "a:enabled" }, _journal);
        });
        _host.Step();
        Assert.Equal(new[] { "a:created", "a:enabled", "a:started", "a:update" }, _journal);
    }

    [Fact]
    public void Instantiating_an_active_template_runs_created_then_enabled_per_component_in_preorder_inside_the_call()
    {
        _host.Run(() =>
        {
            var template = GameObject.CreateTemplate("root");
            AddProbe(template, "root");
            var child = GameObject.CreateChild("child", template.Transform);
            AddProbe(child, "child");
            Assert.Empty(_journal); // templates never run hooks

            GameObject.Instantiate(template);
            // NextLabel still holds "child" at this point, so "root:created" shows that the
            // authored label is copied before the created hook runs.
            Assert.Equal(new[] { "root:created", "root:enabled", "child:created", "child:enabled" }, _journal);
        });
    }

    [Fact]
    public void An_inactive_objects_created_hook_waits_for_its_first_activation()
    {
        GameObject go = null!;
        _host.Run(() =>
        {
            var template = GameObject.CreateTemplate("t");
            AddProbe(template, "t");
            // The copy takes over the template's own inactive state, so Instantiate returns an
            // object that has not run created.
            template.SetActive(false);
            go = GameObject.Instantiate(template);
        });
        _host.Step(3);
        Assert.Empty(_journal);

        _host.Run(() => go.SetActive(true));
        Assert.Equal(new[] { "t:created", "t:enabled" }, _journal);
        _host.Step();
        Assert.Equal(new[] { "t:created", "t:enabled", "t:started", "t:update" }, _journal);
    }

    [Fact]
    public void Enabled_and_disabled_run_on_every_reactivation_and_created_only_once()
    {
        GameObject parent = null!;
        _host.Run(() =>
        {
            parent = new GameObject("parent");
            var child = GameObject.CreateChild("child", parent.Transform);
            AddProbe(child, "c");
        });
        _host.Step();
        _journal.Clear();

        _host.Run(() =>
        {
            parent.SetActive(false);
            parent.SetActive(true);
            parent.SetActive(false);
        });
        // The hooks run inside SetActive with no frame between, and the child reacts to its
        // parent's switch without being switched itself.
        Assert.Equal(new[] { "c:disabled", "c:enabled", "c:disabled" }, _journal);
    }

    [Fact]
    public void Start_runs_after_every_creation_of_the_same_setup()
    {
        _host.Run(() =>
        {
            AddProbe(new GameObject("a"), "a");
            AddProbe(new GameObject("b"), "b");
        });
        _host.Step();
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled", "a:started", "b:started", "a:update", "b:update" }, _journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_then_disabled_and_destroyed_hooks_run()
    {
        GameObject go = null!;
        LifecycleProbe probe = null!;
        _host.Run(() => probe = AddProbe(go = new GameObject("a"), "a"));
        _host.Step();
        _journal.Clear();

        var killer = new Killer();
        // Target is set after AddComponent returns and is first read in OnUpdate, during the Step
        // below.
        _host.Run(() => new GameObject("killer").AddComponent<Killer>().Target = go);
        _host.Step();

        // An update of a in this frame would leave no entry, because the probe notes only its
        // first.
        Assert.Equal(new[] { "a:disabled", "a:destroyed" }, _journal);
        Assert.True(go.IsDestroyed);
        Assert.False(EngineObject.Exists(go));
        Assert.False(go);
        Assert.False(EngineObject.Exists(probe));
        Assert.Equal("a", probe.Label); // plain fields stay readable
        // Members that reach into the engine throw once the object is gone, unlike the plain field
        // above.
        Assert.Throws<DestroyedObjectException>(() => go.Transform);
        Assert.Throws<DestroyedObjectException>(() => probe.GameObject);
        _ = killer;
    }

    [Fact]
    public void Settled_comes_after_boot_after_each_whole_frame_and_after_shutdown()
    {
        _host.Engine.Scenes.Register(0, "first", scene => AddProbe(new GameObject("a"), "a"));
        _host.Engine.Settled += () => _journal.Add("settled");
        LifecycleProbe? probe = null;

        _host.Boot(0, () => _journal.Add("hook"));
        _host.Step();
        _host.Run(() => GameObject.Destroy((probe = GameObject.FindObjectOfType<LifecycleProbe>()!).GameObject));
        _host.Step();
        _host.Run(_host.Engine.Shutdown);

        // Boot ends with "hook" and a settled, the first step settles after start and update, the
        // second after the deferred destroy, and shutdown adds the last one. The Run that requests
        // the destroy adds nothing.
        Assert.Equal(["a:created", "a:enabled", "hook", "settled", "a:started", "a:update", "settled", "a:disabled", "a:destroyed", "settled", "settled"], _journal);
        Assert.NotNull(probe);
    }

    private sealed class Killer : Component
    {
        public GameObject? Target;
        public bool SawAliveAfterDestroy;

        protected internal override void OnUpdate()
        {
            if (Target is null)
                return;
            GameObject.Destroy(Target);
            SawAliveAfterDestroy = EngineObject.Exists(Target);
            Assert.True(SawAliveAfterDestroy); // still there until the frame ends
            Target = null;
        }
    }

    [Fact]
    public void DestroyImmediate_destroys_at_once_children_included()
    {
        _host.Run(() =>
        {
            var parent = new GameObject("p");
            var child = GameObject.CreateChild("c", parent.Transform);
            var probe = AddProbe(child, "c");
            // The parent has no probe, so the four entries come from the child, which is ended
            // before the call returns.
            GameObject.DestroyImmediate(parent);
            Assert.False(EngineObject.Exists(child));
            Assert.False(EngineObject.Exists(probe));
            Assert.Equal(new[] { "c:created", "c:enabled", "c:disabled", "c:destroyed" }, _journal);
        });
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_when_enabled_again()
    {
        LifecycleProbe p = null!;
        _host.Run(() =>
        {
            p = AddProbe(new GameObject("a"), "a");
            // AddProbe has already run created and enabled; disabling here, before any frame, is
            // what holds back started.
            p.Enabled = false;
        });
        _host.Step(2);
        Assert.DoesNotContain("a:started", _journal);
        _host.Run(() => p.Enabled = true);
        _host.Step();
        Assert.Contains("a:started", _journal);
        // The two frames spent disabled counted no update, so only the frame after enabling shows.
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void An_exception_in_one_component_is_reported_and_others_keep_updating()
    {
        // Lets the host collect exceptions in Exceptions instead of throwing them, so the frames
        // go on.
        _host.ThrowOnException = false;
        LifecycleProbe p = null!;
        _host.Run(() =>
        {
            new GameObject("bad").AddComponent<Throws>();
            p = AddProbe(new GameObject("good"), "good");
        });
        _host.Step(3);
        Assert.Equal(3, p.Updates);
        // The throwing component was created first, so the good one updates after the throw in the
        // same pass. Three exceptions in three frames also show that a component stays in the pass
        // after failing.
        Assert.Equal(3, _host.Exceptions.Count);
        Assert.Contains("Throws", _host.Exceptions[0].Where);
    }

    private sealed class Throws : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}
