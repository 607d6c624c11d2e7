/*
 * Checks what the searches by type, tag and hierarchy return, in which order, and when destroyed
 * objects drop out. Work on objects goes inside host.Run, which does not end a frame; host.Step
 * does, and the destroy test depends on that difference. Probe labels and object names identify
 * the results.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests.Objects;

public class FindTests
{
    [Fact]
    public void Find_by_type_and_tag_returns_creation_order_and_skips_inactive_unless_asked()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            // Not alphabetical, so a result sorted by name could not pass for creation order.
            var names = new[] { "c", "a", "b" };
            foreach (var n in names)
            {
                var go = new GameObject(n) { Tag = "Peg" };
                go.AddComponent<LifecycleProbe>().Label = n;
            }
            var hidden = new GameObject("hidden") { Tag = "Peg" };
            hidden.AddComponent<LifecycleProbe>().Label = "hidden";
            // The hidden object carries the same tag and component as the rest, so only its
            // inactive state can keep it out.
            hidden.SetActive(false);

            Assert.Equal(names, GameObject.FindObjectsOfType<LifecycleProbe>().Select(p => p.Label));
            Assert.Equal(names.Append("hidden"), GameObject.FindObjectsOfType<LifecycleProbe>(includeInactive: true).Select(p => p.Label));
            // A reused list holds what is found now, whatever it held before.
            var reused = new List<LifecycleProbe>();
            GameObject.FindObjectsOfType(reused, includeInactive: true);
            // The first call leaves four entries and this one finds three; a search that appended
            // would leave seven.
            GameObject.FindObjectsOfType(reused);
            Assert.Equal(names, reused.Select(p => p.Label));
            Assert.Equal("c", GameObject.FindObjectOfType<LifecycleProbe>()!.Label);
            Assert.Equal(names, GameObject.FindGameObjectsWithTag("Peg").Select(g => g.Name));
            Assert.Equal("c", GameObject.FindWithTag("Peg")!.Name);
            Assert.Null(GameObject.FindWithTag("Manhole"));
        });
    }

    [Fact]
    public void Destroyed_objects_leave_the_find_results_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        GameObject go = null!;
        host.Run(() => (go = new GameObject("x")).AddComponent<LifecycleProbe>());
        host.Run(() => GameObject.Destroy(go));
        // The destroy has only been requested and no frame has ended since, so the object is still
        // found.
        host.Run(() => Assert.NotNull(GameObject.FindObjectOfType<LifecycleProbe>()));
        host.Step();
        host.Run(() => Assert.Null(GameObject.FindObjectOfType<LifecycleProbe>()));
    }

    [Fact]
    public void GetComponentsInChildren_is_preorder_and_includes_inactive_on_request()
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var root = new GameObject("root");
            root.AddComponent<LifecycleProbe>().Label = "root";
            var a = GameObject.CreateChild("a", root.Transform);
            a.AddComponent<LifecycleProbe>().Label = "a";
            var a1 = GameObject.CreateChild("a1", a.Transform);
            a1.AddComponent<LifecycleProbe>().Label = "a1";
            var b = GameObject.CreateChild("b", root.Transform);
            b.AddComponent<LifecycleProbe>().Label = "b";
            // Switching off a takes a1 out as well, though a1 was not switched off itself; hence
            // the default search yields only root and b.
            a.SetActive(false);

            Assert.Equal(new[] { "root", "b" }, root.GetComponentsInChildren<LifecycleProbe>().Select(p => p.Label));
            // Preorder puts a1, the child of a, before b, the next child of root.
            Assert.Equal(new[] { "root", "a", "a1", "b" }, root.GetComponentsInChildren<LifecycleProbe>(true).Select(p => p.Label));
        });
    }
}
