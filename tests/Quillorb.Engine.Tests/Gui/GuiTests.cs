/*
 * Checks the immediate-mode GUI by running a Hud component in a headless host and drawing into a
 * backend that records its calls. Objects are made and changed inside host.Run; Render.Draw then
 * calls OnGui, where Hud counts the call and issues a box and labels. The tests compare the
 * recorded texts, positions and pass order with what Hud asked for.
 */
using System.Numerics;
using Quillorb.Engine.Gui;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tests.UI;
using GuiApi = Quillorb.Engine.Gui.Gui;

namespace Quillorb.Engine.Tests.Gui;

public class GuiTests
{
    [Fact]
    public void Labels_stack_as_lines_inside_the_area_after_spaces_and_draw_last()
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c", 100);
            // Gives the canvas pass a quad, whose place among the recorded calls is compared with
            // the start of the last pass.
            UiFixture.Image(canvas.Transform, "i", Vector2.Zero, new Vector2(10, 10));
            new GameObject("hud").AddComponent<Hud>();
        });
        host.Step();
        host.Engine.Render.Draw(backend);

        var texts = backend.Texts.ToList();
        Assert.Equal(["Debug HUD", "Phase: 1", "Two\nlines", "Last: 3"], texts.Select(t => t.Text));
        // The title belongs to the box; lines start 20 px into the area, each one font size below the last.
        Assert.Equal([30f, 70f, 74f + 80f], texts.Skip(1).Select(t => Vector2.Transform(Vector2.Zero, t.Transform).Y));
        Assert.All(texts.Skip(1), t => Assert.Equal(10f, Vector2.Transform(Vector2.Zero, t.Transform).X));
        Assert.All(texts.Skip(1), t => Assert.Equal(40f, t.Size));

        // The GUI pass comes after the canvas pass.
        var lastPass = backend.Calls.Select((c, i) => (c, i)).Last(x => x.c.Kind == RecordedCallKind.BeginPass).i;
        var canvasQuad = backend.Calls.Select((c, i) => (c, i)).First(x => x.c.Kind == RecordedCallKind.Quad).i;
        Assert.True(canvasQuad < lastPass);
        Assert.Equal(1, host.Engine.Render.ScreenPasses.Count(p => p.SortKey == GuiSystem.PassSortKey));
    }

    [Fact]
    public void Disabled_or_inactive_components_are_not_called_and_gui_outside_OnGui_throws()
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        Hud hud = null!;
        host.Run(() => hud = new GameObject("hud").AddComponent<Hud>());
        host.Engine.Render.Draw(backend);
        Assert.Equal(1, hud.Calls);
        host.Run(() => hud.Enabled = false);
        host.Engine.Render.Draw(backend);
        // Enabled again before the object is deactivated, so that the inactive object alone must
        // keep OnGui from being called.
        host.Run(() =>
        {
            hud.Enabled = true;
            hud.GameObject.SetActive(false);
        });
        host.Engine.Render.Draw(backend);
        Assert.Equal(1, hud.Calls);
        // The first draw did record text, so this relies on the recording holding only the latest
        // draw.
        Assert.Empty(backend.Texts);
        Assert.Throws<InvalidOperationException>(() => GuiApi.Label("x"));
    }

    private sealed class Hud : Component
    {
        private readonly GuiStyle _style = new() { TextColor = Color.White, FontSize = 40 };

        public int Calls { get; private set; }

        protected internal override void OnGui()
        {
            Calls++;
            var rect = new GuiRect(10, 10, 800, 800);
            GuiApi.Box(rect, "Debug HUD");
            GuiApi.BeginArea(rect);
            GuiApi.Space(20);
            GuiApi.Label("Phase: 1", _style);
            GuiApi.Label("Two\nlines", _style);
            // The area starts at y 10 and the first space leads to 30. One line of 40 leads to 70,
            // and the two-line label takes 80, so with these 4 the last label lands at 154.
            GuiApi.Space(4);
            GuiApi.Label("Last: 3", _style);
            GuiApi.EndArea();
        }
    }
}
