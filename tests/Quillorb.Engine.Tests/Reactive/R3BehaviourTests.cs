/*
 * Compares what subscribers and frame work items receive with exact expected sequences. The
 * property tests collect values into a list through Subscribe, while the frame tests step a
 * LoopFrameProvider by hand, so time moves only when Advance is called. Item records its name and
 * frame number, which lets one list show both order and timing.
 */
using Quillorb.Engine.Reactive;
using R3;

namespace Quillorb.Engine.Tests.Reactive;

// Pins how R3 1.3.1 behaves, since views rely on it; an R3 upgrade that changes it fails here first.
public class R3BehaviourTests
{
    [Fact]
    public void ReactiveProperty_sends_the_current_value_on_subscribe_and_skips_equal_assignments()
    {
        using var property = new ReactiveProperty<int>(5);
        var seen = new List<int>();

        using var subscription = property.Subscribe(seen.Add);
        property.Value = 5;
        property.Value = 6;
        property.Value = 6;

        // The first 5 comes from subscribing; assigning 5 again and the second 6 add nothing.
        Assert.Equal([5, 6], seen);
    }

    [Fact]
    public void ObservableInt_sends_the_current_value_on_subscribe_and_every_assignment_in_order()
    {
        using var value = new ObservableInt(5);
        var seen = new List<int>();
        ReadOnlyReactiveProperty<int> readOnly = value;

        using var subscription = readOnly.Subscribe(seen.Add);
        value.Value = 5;
        value.Value = 6;
        value.Value = 6;
        value.Value = 5;

        // One value from subscribing plus four assignments gives five entries, repeats included.
        Assert.Equal([5, 5, 6, 6, 5], seen);
        Assert.Equal(5, readOnly.CurrentValue);
    }

    [Fact]
    public void LoopFrameProvider_drives_frame_operators_one_frame_per_Advance()
    {
        var frames = new LoopFrameProvider();
        var updates = 0;
        var timerFired = false;

        using var everyUpdate = Observable.EveryUpdate(frames).Subscribe(_ => updates++);
        using var timer = Observable.TimerFrame(2, frames).Subscribe(_ => timerFired = true);
        Assert.Equal(0, frames.GetFrameCount());

        frames.Advance();
        // A two-frame timer must still be waiting after one Advance; it is checked again only
        // after the third.
        Assert.False(timerFired);
        frames.Advance();
        frames.Advance();

        Assert.Equal(3, updates);
        Assert.True(timerFired);
        Assert.Equal(3, frames.GetFrameCount());
    }

    [Fact]
    public void Items_registered_during_Advance_first_run_next_frame_and_a_failing_item_is_dropped()
    {
        var frames = new LoopFrameProvider();
        var log = new List<string>();
        frames.Register(new Item(log, "a", f =>
        {
            // Registering from inside frame 0 tests adding to the provider while it is running its
            // items: "late" must first appear at frame 1.
            if (f == 0)
            {
                frames.Register(new Item(log, "late", _ => false));
            }

            // True keeps the item for another frame, so "a" runs at 0 and 1 and is gone by the
            // third Advance.
            return f < 1;
        }));
        frames.Register(new Item(log, "bad", _ => throw new InvalidOperationException("fails")));
        using var capture = new Quillorb.Engine.Diagnostics.LogCapture();

        frames.Advance();
        frames.Advance();
        frames.Advance();

        Assert.Equal(["a@0", "bad@0", "a@1", "late@1"], log);
        // The exception must not escape Advance or stop the other items; it shows up as one logged
        // error.
        Assert.Single(capture.MessagesAt(Quillorb.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Install_makes_the_provider_R3s_default()
    {
        // The default provider is static state shared by the process, so it is put back even when
        // the assertion fails.
        var previous = ObservableSystem.DefaultFrameProvider;
        var frames = new LoopFrameProvider();
        try
        {
            ReactiveSetup.Install(frames);
            Assert.Same(frames, ObservableSystem.DefaultFrameProvider);
        }
        finally
        {
            ObservableSystem.DefaultFrameProvider = previous;
        }
    }

    private sealed class Item(List<string> log, string name, Func<long, bool> step) : IFrameRunnerWorkItem
    {
        public bool MoveNext(long frameCount)
        {
            // Logged before the step runs, so an item that throws still leaves its entry, as
            // "bad@0" does.
            log.Add($"{name}@{frameCount}");
            return step(frameCount);
        }
    }
}
