using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests.Objects;

// Destroyed and renewed objects leave dead entries in the world's lists until they are compacted, some frames
// later; meanwhile every pass and search must behave as if they were gone at the end of their frame.
public class DestroyedEntriesTests
{
    private sealed class Counted : Component
    {
        public static List<string> Updates = null!;
        public string Label = "";

        protected internal override void OnUpdate() => Updates.Add(Label);
    }

    [Fact]
    public void Updates_finds_and_the_component_count_skip_destroyed_and_renewed_entries_frame_after_frame()
    {
        var host = new HeadlessHost();
        var updates = Counted.Updates = new List<string>();
        var rng = new Random(3);
        var live = new List<Counted>();
        var switchedOff = new List<Counted>();
        var baseCount = 0;
        var made = 0;
        host.Run(() => baseCount = host.Engine.World.ComponentCount);

        Counted Make()
        {
            var c = new GameObject("o" + made) { Tag = "Counted" }.AddComponent<Counted>();
            c.Label = "o" + made++;
            return c;
        }

        host.Run(() =>
        {
            // The lists have room to spare, as after a busy scene, so nothing has to be compacted to make room.
            for (var i = 0; i < 300; i++)
                GameObject.Destroy(new GameObject("spare"));
            for (var i = 0; i < 40; i++)
                live.Add(Make());
        });
        for (var frame = 0; frame < 120; frame++)
        {
            host.Run(() =>
            {
                for (var k = 0; k < 3; k++)
                {
                    var victim = live[rng.Next(live.Count)];
                    live.Remove(victim);
                    GameObject.Destroy(victim.GameObject);
                    live.Add(Make());
                }
                // A switched-off copy comes back renewed: it now updates and is found after everything made before.
                if (switchedOff.Count > 0)
                {
                    var back = switchedOff[0];
                    switchedOff.RemoveAt(0);
                    back.GameObject.RenewForReuse();
                    back.GameObject.SetActive(true);
                    live.Add(back);
                }
                var off = live[rng.Next(live.Count)];
                live.Remove(off);
                GameObject.SwitchOffAtEndOfFrame(off.GameObject);
                switchedOff.Add(off);
            });
            host.Step();
            updates.Clear();
            host.Step();
            var expected = live.Select(c => c.Label).ToList();
            Assert.Equal(expected, updates);
            host.Run(() =>
            {
                Assert.Equal(expected, GameObject.FindObjectsOfType<Counted>().Select(c => c.Label));
                Assert.Equal(expected, GameObject.FindGameObjectsWithTag("Counted").Select(g => g.Name));
                Assert.Equal(expected[0], GameObject.FindObjectOfType<Counted>()!.Label);
                Assert.Equal(baseCount + 2 * (live.Count + switchedOff.Count), host.Engine.World.ComponentCount);
            });
        }
    }

    private sealed class Thrower : Component
    {
        public static List<string> Calls = null!;
        public string Label = "";
        public string Throws = "";

        private void Note(string hook)
        {
            Calls.Add($"{Label} {hook}");
            if (Throws == hook)
                throw new InvalidOperationException("boom");
        }

        protected internal override void OnUpdate() => Note("update");

        protected internal override void OnLateUpdate() => Note("late update");

        protected internal override void OnPhysicsStep() => Note("physics step");
    }

    // Each pass calls its own hook on every live component in order; one that throws is reported by its hook's
    // name and the pass goes on.
    [Theory]
    [InlineData("update")]
    [InlineData("late update")]
    [InlineData("physics step")]
    public void Each_hook_pass_calls_its_hook_in_order_and_reports_a_throw_by_name(string throwing)
    {
        var host = new HeadlessHost { ThrowOnException = false };
        var calls = Thrower.Calls = new List<string>();
        host.Run(() =>
        {
            foreach (var label in new[] { "a", "b", "c" })
            {
                var t = new GameObject(label).AddComponent<Thrower>();
                t.Label = label;
                t.Throws = label == "b" ? throwing : "";
            }
        });
        host.Step();
        calls.Clear();
        host.Step();
        // One fixed step a frame at 60 Hz.
        Assert.Equal(["a physics step", "b physics step", "c physics step", "a update", "b update", "c update", "a late update", "b late update", "c late update"], calls);
        Assert.Equal($"Thrower.{throwing} on \"b\"", host.Exceptions[^1].Where);
        Assert.Equal(2, host.Exceptions.Count);
    }
}
