/*
 * Checks how an Animator runs its state machine and writes clip poses, driving a HeadlessHost by
 * hand so that results can be pinned to a frame or a time. Most tests build the same small zombie,
 * make their changes inside host.Run, advance with Step or StepSeconds at 60 frames a second, and
 * then read the state, the transforms or a listener's record. A trigger is only acted on at a
 * later step, so the order of change, step and assertion matters. A few tests build their own
 * controller for events, parameters or sprites. Others count allocated bytes to show that binding
 * clips ahead moves the cost out of the first entry into a state.
 */
using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests.Animation;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other; some here require an exact
/// count of 0 allocated bytes.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public class AnimatorTests
{
    /// <summary>
    /// Sits beside the Animator on the root object, where the walk clip's named event finds its
    /// method.
    /// </summary>
    private sealed class WalkListener : Component
    {
        public List<long> Frames { get; } = new();
        public List<object?> Args { get; } = new();

        /// <summary>
        /// Keeps the frame number and not just a count, so a test can check both when the event
        /// came and how often.
        /// </summary>
        public void InvokeWalkEvent() => Frames.Add(EngineContext.Current.Clock.FrameCount);

        private void Tagged(object? arg) => Args.Add(arg);
    }

    // Idle (loop 1 s) ← default; Hit (0.5 s) on trigger "Hit" from any state, back to Idle at its end;
    // Walk (1 s loop) on "Walk" from Idle only, with an event at 0.25 s.
    private static AnimatorController ZombieLike(out AnimationClip walk)
    {
        // Linear from 0 to 1 in one second, so Body's height equals the state's time within the
        // loop: 0.5 s gives 0.5.
        var idle = new AnimationClip("idle", loop: true, length: 1f)
            .LocalPosition("Body", Interpolation.Linear, new Keyframe<Vector3>(0f, Vector3.Zero), new Keyframe<Vector3>(1f, new Vector3(0f, 1f, 0f)));
        // 90 degrees in 0.5 s, so halfway through, at 0.25 s, the arm stands at 45 degrees.
        var hit = new AnimationClip("hit", length: 0.5f)
            .LocalRotation("Body/Arm", Interpolation.Linear, new Keyframe<float>(0f, 0f), new Keyframe<float>(0.5f, 90f));
        // Has no curves: entering Walking moves no part, and only the state name and the event
        // show that it runs.
        walk = new AnimationClip("walk", loop: true, length: 1f).AddEvent(0.25f, "InvokeWalkEvent");
        var c = new AnimatorController("zombie").AddTrigger("Hit").AddTrigger("Walk");
        var sIdle = c.AddState("Idle", idle);
        var sHit = c.AddState("Hit", hit);
        var sWalk = c.AddState("Walking", walk);
        // Reaches Hit from Walking as well as from Idle, while the Walk trigger below is only read
        // in Idle.
        c.AddAnyStateTransition(sHit, "Hit");
        sIdle.AddTransition(sWalk).When("Walk");
        // Needs no trigger: Hit is left when its 0.5 s have played.
        sHit.ReturnTo(sIdle);
        return c;
    }

    /// <summary>
    /// Makes the zombie in a host of its own, so no test sees another's frames or objects. The
    /// children must be named Body and Arm and nested that way, since the clips find them by the
    /// path "Body/Arm".
    /// </summary>
    private static (HeadlessHost host, Animator animator, WalkListener listener, Transform arm) Build()
    {
        var host = new HeadlessHost();
        Animator animator = null!;
        WalkListener listener = null!;
        Transform arm = null!;
        host.Run(() =>
        {
            var root = new GameObject("zombie");
            var body = GameObject.CreateChild("Body", root.Transform);
            arm = GameObject.CreateChild("Arm", body.Transform).Transform;
            listener = root.AddComponent<WalkListener>();
            animator = root.AddComponent<Animator>();
            animator.Controller = ZombieLike(out _);
        });
        return (host, animator, listener, arm);
    }

    [Fact]
    public void Trigger_moves_to_its_state_and_is_consumed_then_exit_time_returns_to_default()
    {
        var (host, animator, _, arm) = Build();
        // No trigger is set yet, so this step shows that the state added first is the default one.
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);

        host.Run(() => animator.SetTrigger("Hit"));
        host.Step();
        Assert.Equal("Hit", animator.CurrentStateName);
        // Taking the transition clears the trigger; left set, it would send the animator into Hit
        // again after the return to Idle.
        Assert.False(animator.IsTriggerSet("Hit"));

        host.StepSeconds(0.25f);
        // 0.25 s at 180 degrees a second is 45; the range leaves room for a frame of 3 degrees
        // either way.
        Assert.InRange(arm.LocalRotation, 40f, 50f);

        // 0.25 + 0.3 = 0.55 s, just past the 0.5 s length of Hit.
        host.StepSeconds(0.3f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Reset_trigger_cancels_it_and_a_hashed_id_sets_the_same_trigger()
    {
        var (host, animator, _, _) = Build();
        host.Run(() =>
        {
            // Set and reset fall between two steps, so the animator never gets to act on the
            // trigger.
            animator.SetTrigger("Hit");
            animator.ResetTrigger("Hit");
        });
        // Three steps rather than one, to show that the trigger is gone and not merely taken late.
        host.Step(3);
        Assert.Equal("Idle", animator.CurrentStateName);

        var hash = Animator.StringToHash("Hit");
        host.Run(() => animator.SetTrigger(hash));
        host.Step();
        Assert.Equal("Hit", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_without_a_transition_from_the_current_state_waits_until_one_exists()
    {
        var (host, animator, _, _) = Build();
        host.Run(() => animator.SetTrigger("Hit"));
        host.Step();
        host.Run(() => animator.SetTrigger("Walk")); // Hit has no Walk transition
        host.Step();
        Assert.Equal("Hit", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Walk"));
        // Hit ends after 0.5 s; the waiting Walk trigger is then taken from Idle without being set
        // again, and Walking loops, so it is still current here.
        host.StepSeconds(0.6f); // back to Idle, where Walk leads on
        Assert.Equal("Walking", animator.CurrentStateName);
    }

    [Fact]
    public void Clip_event_calls_the_named_method_at_its_time_once_per_loop()
    {
        var (host, animator, listener, _) = Build();
        host.Run(() => animator.SetTrigger("Walk"));
        host.Step(); // enters Walking at t = 0
        // The base for the expected event frames: Walking's time is 0 here and grows by 1/60 s
        // with each frame.
        var entered = host.Frame;
        host.Step(14); // t = 14/60 < 0.25
        Assert.Empty(listener.Frames);
        host.Step(1); // t = 15/60 = 0.25
        Assert.Equal(new[] { entered + 15 }, listener.Frames);
        host.Step(61); // one loop later (float time may land the crossing one frame late)
        Assert.Equal(2, listener.Frames.Count);
        // The second crossing is at 1.25 s, 75 frames after entry; 76 is the frame of slack.
        Assert.InRange(listener.Frames[1], entered + 75, entered + 76);
    }

    [Fact]
    public void Speed_half_halves_progress_and_zero_freezes()
    {
        var (host, animator, _, _) = Build();
        host.Step();
        // The state has already run for a frame, so progress is measured as a difference.
        var before = animator.StateTime;
        host.Run(() => animator.Speed = 0.5f);
        host.Step(30);
        // 30 frames are 0.5 s, and half speed makes that 0.25 s of state time.
        Assert.Equal(0.25f, animator.StateTime - before, 3);
        host.Run(() => animator.Speed = 0f);
        host.Step(30);
        // Still 0.25 after 30 more frames: speed 0 holds the time where it was and does not rewind
        // it.
        Assert.Equal(0.25f, animator.StateTime - before, 3);
    }

    [Fact]
    public void Curves_drive_child_transforms_by_path()
    {
        var (host, animator, _, _) = Build();
        host.Step(30); // 0.5 s into the idle bob
        var body = animator.Transform.Find("Body")!;
        // Rounded to two decimals, this fails if the pose is even one frame off, as a frame moves
        // Body by about 0.017.
        Assert.Equal(0.5f, body.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_part_destroyed_after_its_clip_was_bound_is_left_alone_and_the_rest_still_moves()
    {
        var (host, animator, _, arm) = Build();
        host.Run(() => animator.SetTrigger("Hit"));
        // Hit has to play once first, so that the arm is already bound when it is destroyed.
        host.StepSeconds(0.6f); // Hit bound and played, back in Idle
        Assert.Equal("Idle", animator.CurrentStateName);
        var rotation = arm.LocalRotation;
        host.Run(() => GameObject.Destroy(arm.GameObject));
        host.Step();
        host.Run(() => animator.SetTrigger("Hit"));
        host.StepSeconds(0.25f); // Hit again: its one part is gone, so nothing is written to it
        Assert.Equal("Hit", animator.CurrentStateName);
        // A curve still writing to the arm would have turned it to about 45 degrees by now.
        Assert.Equal(rotation, arm.LocalRotation);
        host.StepSeconds(0.35f);
        Assert.Equal("Idle", animator.CurrentStateName);
        var body = animator.Transform.Find("Body")!;
        var before = body.LocalPosition.Y;
        // 6 frames are 0.1 s of the idle bob, enough to show that the loss of the arm did not stop
        // Body's curve.
        host.Step(6);
        Assert.NotEqual(before, body.LocalPosition.Y);
    }

    private class StepListener : Component
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Neither public nor final: a named event must find it although it is protected, and must
        /// call the override where there is one.
        /// </summary>
        protected virtual void Step() => Calls.Add("base");

        /// <summary>
        /// Private to the base class, so a lookup on LoudStepListener finds it only by going
        /// through the base types too.
        /// </summary>
        private void Stomp() => Calls.Add("stomp");
    }

    private sealed class LoudStepListener : StepListener
    {
        protected override void Step() => Calls.Add("override");
    }

    /// <summary>
    /// Has Step but no Stomp, so it also covers a component that lacks the method an event names.
    /// </summary>
    private sealed class FailingListener : Component
    {
        public void Step() => throw new InvalidOperationException("step failed");
    }

    [Fact]
    public void Named_events_reach_private_base_methods_and_overrides_and_a_failure_is_reported_as_itself()
    {
        // Lets the host collect the exceptions in its list, so that the run goes on past the first
        // failure.
        var host = new HeadlessHost { ThrowOnException = false };
        StepListener plain = null!, loud = null!;
        host.Run(() =>
        {
            var clip = new AnimationClip("walk", loop: true, length: 0.5f).AddEvent(0.1f, "Step").AddEvent(0.2f, "Stomp");
            var c = new AnimatorController();
            c.AddState("Walk", clip);
            var go = new GameObject("walker");
            plain = go.AddComponent<StepListener>();
            loud = go.AddComponent<LoudStepListener>();
            go.AddComponent<FailingListener>();
            go.AddComponent<Animator>().Controller = c;
        });
        // Steps are due at 0.1 and 0.6 s and stomps at 0.2 and 0.7 s; 1.05 s ends before the third
        // loop's first event at 1.1 s, so each comes twice.
        host.StepSeconds(1.05f);

        Assert.Equal(new[] { "base", "stomp", "base", "stomp" }, plain.Calls);
        Assert.Equal(new[] { "override", "stomp", "override", "stomp" }, loud.Calls);
        // One failure per loop. The missing Stomp adds none, and the second loop still reaches the
        // other listeners.
        Assert.Equal(2, host.Exceptions.Count);
        // The inner exception must be the listener's own, not a reflection wrapper around it;
        // IsType accepts no other type.
        Assert.All(host.Exceptions, e => Assert.Equal("step failed", Assert.IsType<InvalidOperationException>(e.InnerException).Message));
    }

    [Fact]
    public void Delegate_events_fire_and_events_at_zero_fire_on_entry()
    {
        var host = new HeadlessHost();
        var calls = new List<float>();
        Animator animator = null!;
        host.Run(() =>
        {
            // The second event lies exactly on the clip's end, where the state is also left, so it
            // must fire before the return to Idle.
            var clip = new AnimationClip("shoot", length: 0.2f)
                .AddEvent(0f, a => calls.Add(a.StateTime))
                .AddEvent(0.2f, a => calls.Add(a.StateTime));
            var c = new AnimatorController().AddTrigger("Shoot");
            var idle = c.AddState("Idle");
            var shoot = c.AddState("Shoot", clip);
            c.AddAnyStateTransition(shoot, "Shoot");
            shoot.ReturnTo(idle);
            animator = new GameObject("gun").AddComponent<Animator>();
            animator.Controller = c;
            animator.SetTrigger("Shoot");
        });
        // 20 frames are about 0.33 s, enough to play the 0.2 s clip and go back to Idle.
        host.Step(20);
        Assert.Equal(2, calls.Count);
        // The callback reads the time while Shoot is still current; after the return it would see
        // Idle's time.
        Assert.Equal(0.2f, calls[1], 3);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void Parameters_are_listed_typed_and_checked()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var animator = new GameObject("a").AddComponent<Animator>();
            animator.Controller = new AnimatorController().AddTrigger("T").AddFloat("F", 2f).AddBool("B").AddInt("I", 3);
            // Parameters are listed in the order they were added, across the types.
            Assert.Equal(new[] { "T", "F", "B", "I" }, animator.Parameters.Select(p => p.Name));
            Assert.True(animator.HasParameter("F"));
            Assert.False(animator.HasParameter("Missing"));
            Assert.Equal(2f, animator.GetFloat("F"));
            Assert.Equal(3, animator.GetInteger("I"));
            animator.SetBool("B", true);
            Assert.True(animator.GetBool("B"));
            // F exists but is a float: a wrong type is refused just as an unknown name is.
            Assert.Throws<ArgumentException>(() => animator.SetTrigger("F"));
            Assert.Throws<ArgumentException>(() => animator.SetTrigger("Missing"));
            animator.SetTrigger("T");
            animator.ResetAllTriggers();
            Assert.False(animator.IsTriggerSet("T"));
        });
    }

    /// <summary>
    /// A hash can stand in for the name in SetTrigger, so equal names must give equal ids and these
    /// two names different ones.
    /// </summary>
    [Fact]
    public void String_to_hash_is_stable_and_distinguishes_names()
    {
        Assert.Equal(Animator.StringToHash("Hit"), Animator.StringToHash("Hit"));
        Assert.NotEqual(Animator.StringToHash("Hit"), Animator.StringToHash("Attack"));
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(""));
    }

    [Fact]
    public void Reset_to_the_default_state_plays_on_as_a_new_copy_does_with_default_parameters()
    {
        var (host, animator, _, arm) = Build();
        host.Run(() => animator.SetTrigger("Walk"));
        host.StepSeconds(0.3f);
        host.Run(() =>
        {
            // Both are set while Walking. Hit is taken through the any-state transition and Walk
            // stays pending, so the reset has a state, a time and a leftover trigger to clear.
            animator.SetTrigger("Hit");
            animator.SetTrigger("Walk");
        });
        host.Step();
        Assert.Equal("Hit", animator.CurrentStateName);
        Animator fresh = null!;
        host.Run(() =>
        {
            // The copy is made while the source is in Hit and serves as the yardstick for the
            // reset animator.
            fresh = GameObject.Instantiate(animator.GameObject).GetComponent<Animator>()!;
            animator.ResetToDefaultState();
            Assert.Equal("Idle", animator.CurrentStateName);
            Assert.Equal(0f, animator.StateTime);
            Assert.False(animator.IsTriggerSet("Hit") || animator.IsTriggerSet("Walk"));
        });
        var freshArm = fresh.Transform.Find("Body")!.Find("Arm")!;
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            // Compared at each frame, because a leftover Walk trigger would only show once the
            // animator advances and leaves Idle.
            Assert.Equal((fresh.CurrentStateName, fresh.StateTime), (animator.CurrentStateName, animator.StateTime));
            Assert.Equal(freshArm.LocalRotation, arm.LocalRotation);
        }
    }

    // Animators made ahead switched on one at a time, each with the frame after it; the bytes of each.
    private static List<long> AnimatorsSwitchedOnOneByOne(int count)
    {
        var (host, animator, _, _) = Build();
        var ahead = new List<Animator>();
        host.Run(() =>
        {
            for (var i = 0; i < count; i++)
            {
                var copy = GameObject.InstantiateSwitchedOff(animator, Vector3.Zero);
                // Binding now keeps its allocations out of the bytes counted when the copy is
                // switched on.
                copy.BindClips();
                ahead.Add(copy);
            }
        });
        return SwitchOnCost.OneByOne(host, ahead);
    }

    /// <summary>
    /// Each of the 40 counts has to be 0, so a list that grows at a single switch-on fails the
    /// test, which a total or an average could blur.
    /// </summary>
    [Fact]
    public void Many_animators_made_ahead_come_on_without_growing_the_animator_list()
    {
        AnimatorsSwitchedOnOneByOne(4); // the process's one-off costs, on another host
        // Past every length the animator list and its pass copy would grow at.
        Assert.All(AnimatorsSwitchedOnOneByOne(40), b => Assert.Equal(0, b));
    }

    /// <summary>
    /// State names as Play expects them: the state is Walking, while its trigger is Walk. Kept in a
    /// static field so that the array is not made during the count.
    /// </summary>
    private static readonly string[] s_zombieLikeStates = ["Idle", "Hit", "Walking"];

    // Bytes allocated by entering each state in turn and writing its pose.
    private static long EnteringEachState(Animator animator)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Play poses the state within the call, so the cost of binding falls inside the count
        // without a host step.
        foreach (var name in s_zombieLikeStates)
            animator.Play(name);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Clips_bound_ahead_cost_nothing_at_a_first_entry_and_pose_as_clips_bound_at_their_first_pose()
    {
        var (host, animator, _, arm) = Build();
        Animator ahead = null!, bare = null!;
        host.Run(() =>
        {
            // The result is dropped: this pass only takes the one-off costs of the first calls,
            // which would otherwise count against the copy bound ahead.
            EnteringEachState(GameObject.InstantiateSwitchedOff(animator, Vector3.Zero)); // warms the calls
            bare = GameObject.InstantiateSwitchedOff(animator, Vector3.Zero);
            ahead = GameObject.InstantiateSwitchedOff(animator, Vector3.Zero);
            ahead.BindClips();
            Assert.Equal(0, EnteringEachState(ahead));
            // The counter-check: an unbound copy does allocate, so the 0 above means that binding
            // ahead worked and not that the count misses it.
            Assert.True(EnteringEachState(bare) > 0); // a first pose binds
            ahead.ResetToDefaultState();
            Assert.Equal(0, EnteringEachState(ahead)); // a reset keeps what was bound
            // A new, active copy replaces the measured one. The source has not been stepped yet,
            // so both start Idle at time 0 and can be compared frame by frame.
            ahead = GameObject.Instantiate(animator);
            ahead.BindClips();
        });
        var aheadArm = ahead.Transform.Find("Body")!.Find("Arm")!;
        var aheadBody = ahead.Transform.Find("Body")!;
        var body = animator.Transform.Find("Body")!;
        // 90 frames pass through every state: Idle, Walking from frame 10, Hit from frame 50 for
        // its 30 frames, then Idle again.
        for (var i = 0; i < 90; i++)
        {
            if (i is 10 or 50)
            {
                host.Run(() =>
                {
                    animator.SetTrigger(i == 10 ? "Walk" : "Hit");
                    ahead.SetTrigger(i == 10 ? "Walk" : "Hit");
                });
            }
            host.Step();
            Assert.Equal((animator.CurrentStateName, animator.StateTime), (ahead.CurrentStateName, ahead.StateTime));
            Assert.Equal((arm.LocalRotation, body.LocalPosition), (aheadArm.LocalRotation, aheadBody.LocalPosition));
        }
        // Two arms that never moved would also have matched, so this makes sure Hit was really
        // posed.
        Assert.NotEqual(0f, arm.LocalRotation);
    }

    [Fact]
    public void A_copied_animator_starts_in_the_default_state_with_its_own_parameters()
    {
        var (host, animator, _, _) = Build();
        host.Run(() => animator.SetTrigger("Hit"));
        host.Step();
        Animator copy = null!;
        host.Run(() => copy = GameObject.Instantiate(animator));
        // Read without a step after the copying: the copy is in Idle at once, although its source
        // is in Hit.
        Assert.Equal("Idle", copy.CurrentStateName);
        Assert.False(copy.IsTriggerSet("Hit"));
        // The controller is shared, not copied; only the state and the parameter values belong to
        // each animator.
        Assert.Same(animator.Controller, copy.Controller);
    }

    [Fact]
    public void Sprite_frames_and_colour_step_through_a_child_renderer()
    {
        var host = new HeadlessHost();
        // The three sprites share one white texture, so the name is what tells the frames apart.
        var frames = Enumerable.Range(0, 3).Select(i => Quillorb.Engine.Rendering.Sprite.Create(Quillorb.Engine.Rendering.Texture.White, 1f, name: $"f{i}")).ToArray();
        Quillorb.Engine.Rendering.SpriteRenderer renderer = null!;
        host.Run(() =>
        {
            var root = new GameObject("muzzle");
            renderer = GameObject.CreateChild("Flash", root.Transform).AddComponent<Quillorb.Engine.Rendering.SpriteRenderer>();
            // No length is given: three frames at 10 a second and the last colour key both end at
            // 0.3 s, which is where the loop wraps.
            var clip = new AnimationClip("flash", loop: true)
                .SpriteFrames("Flash", 10f, frames)
                .SpriteColour("Flash", Interpolation.Linear, new Keyframe<Quillorb.Engine.Rendering.Color>(0f, Quillorb.Engine.Rendering.Color.White), new Keyframe<Quillorb.Engine.Rendering.Color>(0.3f, Quillorb.Engine.Rendering.Color.Clear));
            var c = new AnimatorController();
            c.AddState("Flash", clip);
            root.AddComponent<Animator>().Controller = c;
        });
        host.Step(9); // 0.15 s
        // 0.15 s at 10 frames a second is 1.5, so the second sprite shows; the colour curve is
        // halfway from White to Clear, giving alpha 0.5.
        Assert.Equal("f1", renderer.Sprite!.Name);
        Assert.Equal(0.5f, renderer.Color.A, 2);
        host.Step(9); // 0.3 s wraps to the first frame
        Assert.Equal("f0", renderer.Sprite!.Name);
    }
}
