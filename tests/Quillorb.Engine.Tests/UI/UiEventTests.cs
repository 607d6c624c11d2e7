/*
 * Checks UiEvent and UiEvent<T> on two sides: which listeners run when the list changes between or
 * during calls, and what a call allocates or keeps alive. The order tests log names into a list
 * and compare the whole log, so a missing, extra or misplaced run shows. The memory tests first
 * warm the code with other events or an earlier call and then count bytes, or they hold a weak
 * reference to an object that a removed listener captured.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Tests.UI;

/// <summary>
/// A UI event walks a copy of its listeners, kept between calls: each call must see the listeners as they
/// were when it began, never one left from an earlier call.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public class UiEventTests
{
    /// <summary>
    /// In each expected string the part before the bar is the call in which B may act, the part
    /// after it a plain second call. For "b invokes", a and b run, the inner call adds a b c, then
    /// the outer call finishes with its own c: a b a b c c.
    /// </summary>
    [Theory]
    [InlineData("remove b c", "a b c | a")]
    [InlineData("add d", "a b c | a b c d")]
    [InlineData("b adds d", "a b c | a b c d")] // d waits for the next call
    [InlineData("b removes c", "a b c | a b")] // c still runs in the call that removed it
    [InlineData("b invokes", "a b a b c c | a b c")] // the inner call walks its own copy
    [InlineData("b throws", "a b c | a b c")]
    public void Each_call_runs_the_listeners_there_were_when_it_began(string change, string expected)
    {
        // With throwing off, the host collects a listener's exception in Exceptions, where the
        // last assertion counts it.
        var host = new HeadlessHost { ThrowOnException = false };
        var calls = new List<string>();
        var e = new UiEvent();
        var armed = false;
        Action Named(string name) => () => calls.Add(name);
        var a = Named("a");
        var c = Named("c");
        var d = Named("d");
        void B()
        {
            calls.Add("b");
            if (!armed)
                return;
            armed = false; // the change plays once, in the first call recorded
            switch (change)
            {
                case "b adds d":
                    e.AddListener(d);
                    break;
                case "b removes c":
                    e.RemoveListener(c);
                    break;
                case "b invokes":
                    e.Invoke();
                    break;
                case "b throws":
                    throw new InvalidOperationException("listener fault");
            }
        }
        host.Run(() =>
        {
            e.AddListener(a);
            e.AddListener(B);
            e.AddListener(c);
            // A call first, so the calls recorded walk a kept copy.
            e.Invoke();
            // Drops the a b c logged by the warm-up call. B is armed only after that, so its
            // change falls in the first recorded call.
            calls.Clear();
            armed = true;
            e.Invoke();
            calls.Add("|");
            if (change == "remove b c")
            {
                // This makes a new delegate for B, not the one added above, so removal has to
                // match by delegate equality (same target and method) and not by reference.
                e.RemoveListener(B);
                e.RemoveListener(c);
            }
            else if (change == "add d")
            {
                e.AddListener(d);
            }
            e.Invoke();
        });
        Assert.Equal(expected, string.Join(' ', calls));
        // Only the throwing case may leave an exception, and exactly one. Its log still has c
        // after b, so one failing listener does not stop those behind it.
        Assert.Equal(change == "b throws" ? 1 : 0, host.Exceptions.Count);
    }

    [Fact]
    public void A_value_event_passes_each_call_its_value_to_the_listeners_of_that_call()
    {
        var seen = new List<string>();
        var e = new UiEvent<int>();
        Action<int> first = v => seen.Add($"first {v}");
        e.AddListener(first);
        e.AddListener(v => seen.Add($"second {v}"));
        e.Invoke(1);
        // The delegate is kept in a variable because the same lambda written out again would not
        // be equal to it and would remove nothing.
        e.RemoveListener(first);
        e.Invoke(2);
        Assert.Equal(["first 1", "second 1", "second 2"], seen);
    }

    [Fact]
    public void A_removed_listener_is_not_kept_alive_by_the_copy_of_an_earlier_call()
    {
        var e = new UiEvent();
        var gone = AddAndRemoveAfterACall(e);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that the locals owner and listener live in a frame that has ended before
    /// the collection. Inlined, they could keep the list reachable from the test itself.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference AddAndRemoveAfterACall(UiEvent e)
    {
        // The listener's closure holds this list, so it can be collected only when nothing reaches
        // the listener any more, the event's kept copy included.
        var owner = new List<int>();
        Action listener = () => owner.Add(1);
        e.AddListener(listener);
        e.Invoke();
        e.RemoveListener(listener);
        return new WeakReference(owner);
    }

    [Fact]
    public void A_first_call_allocates_nothing_once_the_listeners_are_in()
    {
        // The process's one-offs settled on other events first.
        var settle = new UiEvent();
        settle.AddListener(static () => { });
        settle.Invoke();
        new UiEvent<float>().Invoke(0f);
        var count = 0;
        var e = new UiEvent();
        var v = new UiEvent<float>();
        e.AddListener(() => count++);
        e.AddListener(() => count++);
        e.AddListener(() => count++);
        v.AddListener(_ => count++);
        var bytes = Quillorb.Tests.Allocated.By(() =>
        {
            e.Invoke();
            v.Invoke(1f);
        });
        // Three listeners on e and one on v: the count proves that the measured calls really ran
        // them.
        Assert.Equal(4, count);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_call_after_the_first_allocates_nothing()
    {
        var count = 0;
        var e = new UiEvent();
        var v = new UiEvent<float>();
        e.AddListener(() => count++);
        e.AddListener(() => count++);
        v.AddListener(_ => count++);
        e.Invoke();
        v.Invoke(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        e.Invoke();
        v.Invoke(2f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two rounds of three listeners, the warm-up round included, make 6.
        Assert.Equal(6, count);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_first_call_with_no_listener_allocates_nothing_and_a_listener_added_later_still_runs()
    {
        // The process's one-offs (the shared empty arrays) settled on other events first.
        new UiEvent().Invoke();
        new UiEvent<float>().Invoke(0f);
        var e = new UiEvent();
        var v = new UiEvent<float>();
        var bytes = Quillorb.Tests.Allocated.By(() =>
        {
            e.Invoke();
            v.Invoke(1f);
        });
        Assert.Equal(0, bytes);
        var seen = new List<string>();
        e.AddListener(() => seen.Add("e"));
        v.AddListener(x => seen.Add($"v {x}"));
        e.Invoke();
        v.Invoke(2f);
        e.Invoke();
        // Calling e twice and v once also shows that an empty first call does not leave the event
        // stuck on an empty copy.
        Assert.Equal(["e", "v 2", "e"], seen);
    }
}
