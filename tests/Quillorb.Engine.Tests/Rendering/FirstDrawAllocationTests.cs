/*
 * Measures the bytes a draw allocates on the current thread, comparing the first frame that shows
 * something with the frame after it. Each test makes its objects switched off, draws twice so that
 * the work done ahead can happen, switches them on outside the measured part, and then calls
 * DrawBytes twice in a row. The back end is a silent one, so that its own bookkeeping does not
 * blur the count.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tests.UI;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Tests.Rendering;

/// <summary>
/// What a drawn frame makes once is made before the frame that first needs it: the first frame something
/// made ahead shows allocates no more than a later one.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public class FirstDrawAllocationTests
{
    [Fact]
    public void A_frame_with_more_objects_on_than_ever_and_a_component_kind_never_on_before_allocates_nothing_to_draw()
    {
        var host = new HeadlessHost();
        var backend = new SilentBackend();
        var parked = new List<GameObject>();
        host.Run(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            // The objects go off before any frame runs, so the 500 objects and their component
            // kind are first on in the measured draw.
            for (var i = 0; i < 500; i++)
            {
                var go = new GameObject("parked");
                go.AddComponent<OnlyParkedHere>();
                go.SetActive(false);
                parked.Add(go);
            }
        });
        host.Step();
        host.Engine.Render.Draw(backend);
        host.Engine.Render.Draw(backend);

        // Switching on happens before the counter is read, so only the cost of drawing is
        // compared.
        host.Run(() => parked.ForEach(go => go.SetActive(true)));
        var first = DrawBytes(host, backend);
        var later = DrawBytes(host, backend);

        // Steady state is checked first. With the later draw at 0, the next line requires 0 of the
        // first draw too.
        Assert.Equal(0, later);
        Assert.Equal(later, first);
    }

    [Fact]
    public void A_canvas_copy_made_ahead_allocates_nothing_more_on_its_first_draw_than_later()
    {
        // Another canvas drawn first: what any canvas's first draw makes once per process is made already.
        Canvas(out _);
        var host = Canvas(out var template);
        var backend = new SilentBackend();
        Canvas copy = null!;
        // The copy is made ahead and stays off for two draws, which gives the render system its
        // chance to prepare what the first showing will need.
        host.Run(() => copy = GameObject.InstantiateSwitchedOff(template, Vector3.Zero));
        host.Engine.Render.Draw(backend);
        host.Engine.Render.Draw(backend);

        host.Run(() => copy.GameObject.SetActive(true));
        // The step after switching on stays outside the measurement, so its allocations do not
        // count against the first draw.
        host.Step();
        var first = DrawBytes(host, backend);
        var later = DrawBytes(host, backend);

        // Asks for equality, not zero: a canvas draw may allocate, but the first no more and no
        // less than the next.
        Assert.Equal(later, first);
    }

    /// <summary>
    /// Makes a host that already has one live copy of the template on and drawn twice. The template
    /// goes through a local because a lambda cannot capture an out parameter.
    /// </summary>
    private static HeadlessHost Canvas(out Canvas template)
    {
        var host = new HeadlessHost();
        var backend = new SilentBackend();
        Canvas made = null!;
        host.Run(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            made = GameObject.CreateTemplate("bar", rect: true).AddComponent<Canvas>();
            UiFixture.Image(made.Transform, "fill", Vector2.Zero, new Vector2(10f, 10f));
            GameObject.Instantiate(made.GameObject);
        });
        host.Step();
        host.Engine.Render.Draw(backend);
        host.Engine.Render.Draw(backend);
        template = made;
        return host;
    }

    /// <summary>
    /// The counter covers only the calling thread, so allocations made by other threads meanwhile
    /// do not show in the result.
    /// </summary>
    private static long DrawBytes(HeadlessHost host, IRenderBackend backend)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Engine.Render.Draw(backend);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // A kind of component no other test makes, so its first frame on is seen here.
    private sealed class OnlyParkedHere : Component
    {
    }

    /// <summary>
    /// A recording back end would allocate for each call it notes down. The empty methods here
    /// leave only the render system's own allocations.
    /// </summary>
    private sealed class SilentBackend : IRenderBackend
    {
        public int ViewportWidth => 540;
        public int ViewportHeight => 960;
        public void Begin(Color clear) { }
        public void BeginPass(in Matrix3x2 view) { }
        public void SetClip(PixelRect? clipPixels) { }
        public void DrawQuad(in QuadDraw quad) { }
        public void DrawText(in TextDraw text) { }
        public void EndPass() { }
        /// <summary>
        /// A made-up but steady measure: four characters at size 10 give 20 by 10. It returns a
        /// struct, so it adds nothing to the heap.
        /// </summary>
        public Vector2 MeasureText(string text, float size, bool bold) => new(text.Length * size * 0.5f, size);
        public void End() { }
    }
}
