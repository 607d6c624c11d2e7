/*
 * Checks what the engine draws for UI canvases: the order of passes, the placing of quads and
 * text, alpha, fills and slices, and what switching on a ready-made canvas allocates. The drawing
 * tests build a scene inside host.Run, call Render.Draw with a recording backend and compare the
 * recorded calls with numbers worked out by hand. Tag marks a graphic through its red channel, and
 * Passes groups the recorded quads by pass, so that draw order can be read as a list of reds.
 * CanvasMadeAhead and CanvasesSwitchedOnOneByOne supply the measurements for the two allocation
 * tests.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters here
/// because some of these tests count allocated bytes.
/// </summary>
[Collection(CountedAloneCollection.Name)]
public class CanvasDrawTests
{
    /// <summary>
    /// Green and blue are 0 here, while Tag leaves them at 1, so the world sprite cannot be
    /// mistaken for a tagged graphic.
    /// </summary>
    private static readonly Color s_worldRed = new(1f, 0f, 0f, 1f);

    [Fact]
    public void Canvases_draw_after_the_world_in_sorting_order_each_in_hierarchy_order()
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        host.Run(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(Texture.White);
            sprite.Color = s_worldRed;

            // The canvas with the higher order is made first, so drawing in the order of creation
            // would fail the test.
            var top = UiFixture.Canvas("top", 2);
            Tag(UiFixture.Image(top.Transform, "top-a", Vector2.Zero, new Vector2(10, 10)), 0.5f);
            var bottom = UiFixture.Canvas("bottom", 1);
            Tag(UiFixture.Image(bottom.Transform, "bottom-a", Vector2.Zero, new Vector2(10, 10)), 0.1f);
            var parent = Tag(UiFixture.Image(bottom.Transform, "bottom-b", Vector2.Zero, new Vector2(10, 10)), 0.2f);
            // The child belongs right after its parent in hierarchy order, which gives 0.1, 0.2,
            // 0.3 within this canvas.
            Tag(UiFixture.Image(parent.Transform, "bottom-b-child", Vector2.Zero, new Vector2(10, 10)), 0.3f);
            var hidden = Tag(UiFixture.Image(bottom.Transform, "hidden", Vector2.Zero, new Vector2(10, 10)), 0.9f);
            // An inactive object must leave no quad; if it did, a red of 0.9 would show up in the
            // second pass.
            hidden.GameObject.SetActive(false);
        });
        host.Step();
        host.Engine.Render.Draw(backend);

        // Index 0 is the world pass, followed by the canvases from the lowest sorting order to the
        // highest.
        var passes = Passes(backend);
        Assert.Equal(3, passes.Count);
        Assert.Equal([s_worldRed], passes[0].Select(q => q.Color));
        Assert.Equal([0.1f, 0.2f, 0.3f], passes[1].Select(q => q.Color.R));
        Assert.Equal([0.5f], passes[2].Select(q => q.Color.R));

        // Reordering takes effect on the next frame.
        host.Run(() => GameObject.FindObjectsOfType<Canvas>().Single(c => c.GameObject.Name == "top").SortingOrder = 0);
        host.Engine.Render.Draw(backend);
        passes = Passes(backend);
        // Order 0 now puts this canvas below the other one, whose order is 1, so it moves from the
        // third pass to the second.
        Assert.Equal([0.5f], passes[1].Select(q => q.Color.R));
    }

    /// <summary>
    /// Two canvases share order 1, so their place relative to each other depends on when they were
    /// switched on. The second case also changes the name and order while the canvas is off, to
    /// show that neither is remembered from before.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_canvas_switched_on_again_draws_as_one_switched_on_now(bool alsoRenamedAndReordered)
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        Canvas again = null!;
        host.Run(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            again = UiFixture.Canvas("again", 1);
            Tag(UiFixture.Image(again.Transform, "again-a", Vector2.Zero, new Vector2(10, 10)), 0.1f);
            var other = UiFixture.Canvas("other", 1);
            Tag(UiFixture.Image(other.Transform, "other-a", Vector2.Zero, new Vector2(10, 10)), 0.2f);
            var above = UiFixture.Canvas("above", 2);
            Tag(UiFixture.Image(above.Transform, "above-a", Vector2.Zero, new Vector2(10, 10)), 0.3f);
        });
        host.Engine.Render.Draw(backend);
        // With equal orders, the canvas made first is drawn first.
        Assert.Equal([0.1f, 0.2f, 0.3f], Passes(backend).Select(p => p.Single().Color.R));

        host.Run(() => again.GameObject.SetActive(false));
        host.Engine.Render.Draw(backend);
        Assert.Equal([0.2f, 0.3f], Passes(backend).Select(p => p.Single().Color.R));

        host.Run(() =>
        {
            if (alsoRenamedAndReordered)
            {
                // Both changes are made before SetActive, so the canvas must come on with its new
                // name and order already in effect.
                again.GameObject.Name = "renamed";
                again.SortingOrder = 3;
            }
            again.GameObject.SetActive(true);
        });
        host.Engine.Render.Draw(backend);
        // Last among its equals, as a canvas switched on now; above all once its order is higher.
        Assert.Equal(alsoRenamedAndReordered ? [0.2f, 0.3f, 0.1f] : [0.2f, 0.1f, 0.3f], Passes(backend).Select(p => p.Single().Color.R));
        // The pass names are checked as well as the colours, since a pass could draw the right
        // quads under an outdated name. The prefix filter leaves out passes that do not belong to
        // canvases.
        var passes = host.Engine.Render.ScreenPasses.Where(p => p.Name.StartsWith("canvas ", StringComparison.Ordinal)).Select(p => p.Name);
        Assert.Equal(alsoRenamedAndReordered ? ["canvas other", "canvas above", "canvas renamed"] : ["canvas other", "canvas again", "canvas above"], passes);
    }

    [Fact]
    public void Screen_canvas_quads_land_on_their_play_field_pixels()
    {
        var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var backend = new RecordingRenderBackend(540, 960);
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            var rt = (RectTransform)UiFixture.Image(canvas.Transform, "corner", Vector2.Zero, new Vector2(200, 100)).Transform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1); // top-left
            // With the pivot on the same corner as the anchor, position zero puts the image's own
            // top-left corner on that of the canvas.
            rt.Pivot = new Vector2(0, 1);
        });
        host.Engine.Render.Draw(backend);
        // A quad's transform takes the unit square to canvas units, and the view of its pass takes
        // those to pixels, so both are applied, in that order. Single also proves that just one
        // pass was begun.
        var view = backend.Calls.Single(c => c.Kind == RecordedCallKind.BeginPass).View;
        var quad = backend.Quads.Single();
        // Canvas units are halved at 540×960; the quad's top-left is the play field's top-left.
        var topLeft = Vector2.Transform(Vector2.Transform(new Vector2(0, 1), quad.Transform), view);
        // The unit square has y upwards, so (1, 0) is the bottom-right corner. The 200 × 100 image
        // is halved, which puts that corner at pixel (100, 50), with y counted downwards.
        var bottomRight = Vector2.Transform(Vector2.Transform(new Vector2(1, 0), quad.Transform), view);
        Assert.True(Vector2.Distance(Vector2.Zero, topLeft) < 0.01f, topLeft.ToString());
        Assert.True(Vector2.Distance(new Vector2(100, 50), bottomRight) < 0.01f, bottomRight.ToString());
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var panel = UiFixture.Image(canvas.Transform, "panel", Vector2.Zero, new Vector2(10, 10));
            panel.Color = new Color(1, 1, 1, 0.8f);
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            UiFixture.Image(panel.Transform, "child", Vector2.Zero, new Vector2(10, 10));
        });
        host.Engine.Render.Draw(backend);
        // The panel gets 0.8 × 0.5 × 0.5 = 0.2 and the child 1 × 0.5 × 0.5 = 0.25. Group alphas
        // pass down the tree, but the panel's own colour alpha does not, or the child would have
        // 0.2. Rounding hides float error in the products.
        Assert.Equal([0.2f, 0.25f], backend.Quads.Select(q => MathF.Round(q.Color.A, 4)));
    }

    /// <summary>
    /// The last four numbers are the expected lower-left and upper-right corners in canvas units.
    /// Origin 0 fills from the left or the bottom and origin 1 from the right or the top: a quarter
    /// of 100 from the right covers 75 to 100.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 100f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 0f, 100f, 20f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 20f, 100f, 40f)]
    public void Filled_images_draw_the_filled_part_only(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        // The texture is the same size as the image, so one canvas unit matches one texture pixel,
        // and the drawn size can be compared directly with the source rectangle.
        var tex = new Texture(100, 40);
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            // The anchors and pivot are then moved to the lower-left corner, so the image covers
            // (0, 0) to (100, 40) and the expected corners need no offset.
            var image = UiFixture.Image(canvas.Transform, "bar", Vector2.Zero, new Vector2(100, 40));
            ((RectTransform)image.Transform).AnchorMin = ((RectTransform)image.Transform).AnchorMax = Vector2.Zero;
            ((RectTransform)image.Transform).Pivot = Vector2.Zero;
            image.Sprite = Sprite.Create(tex);
            image.Type = ImageType.Filled;
            image.FillMethod = method;
            image.FillOrigin = origin;
            image.FillAmount = amount;
        });
        host.Engine.Render.Draw(backend);
        var q = backend.Quads.Single();
        Assert.Equal(new Vector2(x0, y0), Vector2.Transform(Vector2.Zero, q.Transform));
        Assert.Equal(new Vector2(x1, y1), Vector2.Transform(Vector2.One, q.Transform));
        // The source rectangle has to shrink with the quad; otherwise the whole sprite would be
        // squeezed into the filled part.
        Assert.Equal((int)((x1 - x0)), q.Source.Width);
        Assert.Equal((int)((y1 - y0) * 1f), q.Source.Height);
        // Texture rows run downwards: a bottom fill reads the lower rows.
        Assert.Equal(method == FillMethod.Vertical && origin == 0 ? 20 : 0, q.Source.Y);
    }

    /// <summary>
    /// The two numbers before the last name a texture pixel, with y counted down from the top. The
    /// 16 × 16 texture has its middle at 8, so (10, 5) lies right of the middle and above it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2, true, 10, 5, true)]   // from the top, clockwise: the upper-right quarter shows
    [InlineData(0.25f, 2, true, 5, 10, false)]  // ...not the lower-right
    [InlineData(0.25f, 2, false, 3, 5, true)]   // counter-clockwise: the upper-left quarter
    [InlineData(0.5f, 0, true, 5, 5, true)]     // from the bottom, clockwise half: the left half
    [InlineData(0.5f, 0, true, 12, 8, false)]
    public void Radial_fill_cuts_the_sprite_by_angle(float amount, int origin, bool clockwise, int px, int py, bool visible)
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        // The whole source is opaque white, so a transparent pixel in the drawn texture can only
        // come from the cut.
        var pixels = Enumerable.Repeat((byte)255, 16 * 16 * 4).ToArray();
        var tex = new Texture(16, 16, pixels);
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            var image = UiFixture.Image(canvas.Transform, "clock", Vector2.Zero, new Vector2(100, 100));
            image.Sprite = Sprite.Create(tex);
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = origin;
            image.FillClockwise = clockwise;
            image.FillAmount = amount;
        });
        host.Engine.Render.Draw(backend);
        var q = backend.Quads.Single();
        // The cut is drawn from a texture other than the sprite's own.
        Assert.NotSame(tex, q.Texture);
        Assert.Equal(visible, q.Texture.GetPixel(px, py).A > 0.5f);
    }

    [Fact]
    public void Sliced_image_keeps_its_corners()
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        var tex = new Texture(30, 30);
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            var image = UiFixture.Image(canvas.Transform, "panel", Vector2.Zero, new Vector2(300, 200));
            // Borders of 10 on a 30 × 30 texture cut it into nine cells of 10 × 10, which makes
            // the nine quads.
            image.Sprite = new Sprite(tex, tex.Bounds, new Vector2(0.5f, 0.5f), border: new Vector4(10, 10, 10, 10));
            image.Type = ImageType.Sliced;
        });
        host.Engine.Render.Draw(backend);
        var quads = backend.Quads.ToList();
        Assert.Equal(9, quads.Count);
        var corner = quads[0]; // bottom-left
        // Quads run from the bottom row up, but texture rows run downwards, so the bottom row of
        // cells starts at y = 30 - 10 = 20.
        Assert.Equal(new PixelRect(0, 20, 10, 10), corner.Source);
        // Subtracting the transformed corners gives the drawn size: the corner keeps its 10 × 10
        // pixels however large the image is.
        Assert.Equal(new Vector2(10, 10), Vector2.Transform(Vector2.One, corner.Transform) - Vector2.Transform(Vector2.Zero, corner.Transform));
        // Index 4 is the middle of the three by three grid. It takes up what the borders leave:
        // 300 - 20 = 280 by 200 - 20 = 180.
        var centre = quads[4];
        Assert.Equal(new PixelRect(10, 10, 10, 10), centre.Source);
        Assert.Equal(new Vector2(280, 180), Vector2.Transform(Vector2.One, centre.Transform) - Vector2.Transform(Vector2.Zero, centre.Transform));
    }

    [Fact]
    public void Labels_and_a_pressed_button_draw_with_their_feedback()
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        host.Run(() =>
        {
            var canvas = UiFixture.Canvas("c");
            var image = UiFixture.Image(canvas.Transform, "button", Vector2.Zero, new Vector2(200, 100));
            image.GameObject.AddComponent<Button>();
            var label = GameObject.CreateUi("text", image.Transform).AddComponent<Label>();
            // The label fills the button, so its left edge is the button's left edge and moves
            // with it.
            UiFixture.Stretch((RectTransform)label.Transform);
            label.Text = "Play";
            label.FontSize = 48;
            label.Alignment = TextAlignment.MiddleLeft;
        });
        host.Engine.Render.Draw(backend);
        var text = backend.Texts.Single();
        Assert.Equal("Play", text.Text);
        Assert.Equal(48f, text.Size);
        // The button is 200 wide around x = 540, so left-aligned text starts at 540 - 100 = 440,
        // at the middle height of 960.
        Assert.Equal(new Vector2(440, 960), Vector2.Transform(Vector2.Zero, text.Transform));
        Assert.Equal(Color.White, backend.Quads.Single().Color);

        host.MouseDown(new Vector2(540, 960));
        // The press only reaches the button when a frame is stepped; drawing alone would still
        // show it at rest.
        host.Step();
        host.Engine.Render.Draw(backend);
        var pressed = backend.Quads.Single();
        Assert.True(pressed.Color.R < 1f);
        // A pressed button shrinks to 95 percent, from 200 wide to 190.
        Assert.Equal(200f * 0.95f, Vector2.Transform(Vector2.UnitX, pressed.Transform).X - Vector2.Transform(Vector2.Zero, pressed.Transform).X, 3);
        // The label is a child of the button and shrinks with it around the centre, so its left
        // edge moves from 440 to 540 - 95 = 445.
        Assert.Equal(new Vector2(540 - 95, 960), Vector2.Transform(Vector2.Zero, backend.Texts.Single().Transform));
    }

    [Fact]
    public void World_space_canvas_draws_through_the_main_camera_below_screen_canvases()
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        host.Run(() =>
        {
            // The screen canvas has the lower order, -5 against 10, so the expected result shows
            // that the render mode counts before the sorting order.
            var screen = UiFixture.Canvas("screen", -5);
            Tag(UiFixture.Image(screen.Transform, "hud", Vector2.Zero, new Vector2(10, 10)), 0.7f);
            var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            var bar = GameObject.CreateUi("health bar");
            var canvas = bar.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.SortingOrder = 10;
            var rt = (RectTransform)bar.Transform;
            rt.SizeDelta = new Vector2(100, 20);
            // At this scale the 100 × 20 bar measures 1 × 0.2 world units, which puts its corners
            // at (1.5, 2.9) and (2.5, 3.1) around (2, 3).
            rt.LocalScale = new Vector3(0.01f, 0.01f, 1f);
            rt.LocalPosition = new Vector3(2, 3, 0);
            Tag(UiFixture.Stretch((RectTransform)GameObject.CreateUi("fill", bar.Transform).Transform).GameObject.AddComponent<Image>(), 0.4f);
        });
        host.Engine.Render.Draw(backend);
        var passes = Passes(backend);
        // Counting from the end leaves the test independent of how many passes come before these
        // two.
        Assert.Equal([0.4f], passes[^2].Select(q => q.Color.R));
        Assert.Equal([0.7f], passes[^1].Select(q => q.Color.R));
        var bar = passes[^2][0];
        // One world unit wide, centred on (2, 3).
        Assert.True(Vector2.Distance(new Vector2(1.5f, 2.9f), Vector2.Transform(Vector2.Zero, bar.Transform)) < 1e-4f);
        Assert.True(Vector2.Distance(new Vector2(2.5f, 3.1f), Vector2.Transform(Vector2.One, bar.Transform)) < 1e-4f);
    }

    // Two copies of one canvas with equal orders: the traced one made ahead (switched off) before the other
    // and switched on after it, or made after it. Gives the red of each drawn pass, and what the switch-on cost.
    private static (List<float> Reds, long Bytes) CanvasMadeAhead(bool ahead)
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        // Starting from -1 keeps a run that never took the measurement from passing as one that
        // allocated nothing.
        long bytes = -1;
        host.Run(() =>
        {
            var template = GameObject.CreateTemplate("bar", rect: true);
            template.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
            Tag(UiFixture.Image(template.Transform, "fill", Vector2.Zero, new Vector2(10, 10)), 0.4f);
            // The early copy is made before the other canvas, so if creation time decided the
            // order, it would be drawn first and the two runs would differ.
            var early = ahead ? GameObject.InstantiateSwitchedOff(template.GetComponent<Canvas>()!, Vector3.Zero) : null;
            var other = GameObject.Instantiate(template);
            // The other copy comes from the same template and has the same order, so it is given a
            // red of 0.7 to tell it from the traced copy's 0.4.
            other.GetComponentInChildren<Image>()!.Color = new Color(0.7f, 1f, 1f, 1f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (early is null)
            {
                GameObject.Instantiate(template);
            }
            else
            {
                early.GameObject.RenewForReuse();
                // The count is read again here so that the cost of RenewForReuse stays out of it
                // and only SetActive is measured.
                before = GC.GetAllocatedBytesForCurrentThread();
                early.GameObject.SetActive(true);
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        host.Engine.Render.Draw(backend);
        // One red is enough for a pass, as each canvas holds a single image.
        return (Passes(backend).Select(p => p[0].Color.R).ToList(), bytes);
    }

    [Fact]
    public void A_canvas_made_ahead_draws_as_one_made_when_it_is_switched_on_and_its_switch_on_allocates_nothing()
    {
        // The byte count of this run covers making a whole copy, so it is dropped; only its draw
        // order serves as the model.
        var (made, _) = CanvasMadeAhead(ahead: false);
        var (ahead, bytes) = CanvasMadeAhead(ahead: true);
        // The traced canvas comes last among equals in both runs, because it is switched on after
        // the other.
        Assert.Equal([0.7f, 0.4f], made);
        Assert.Equal(made, ahead);
        Assert.Equal(0, bytes);
    }

    // Canvases made ahead switched on one at a time, each with the frame after it; the bytes of each.
    private static List<long> CanvasesSwitchedOnOneByOne(int count)
    {
        var host = new HeadlessHost();
        var ahead = new List<Canvas>();
        host.Run(() =>
        {
            var template = GameObject.CreateTemplate("bar", rect: true);
            template.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
            UiFixture.Image(template.Transform, "fill", Vector2.Zero, new Vector2(10, 10));
            // The copies are made up front, so the later measurements contain no cost of creating
            // them.
            for (var i = 0; i < count; i++)
                ahead.Add(GameObject.InstantiateSwitchedOff(template.GetComponent<Canvas>()!, Vector3.Zero));
        });
        return SwitchOnCost.OneByOne(host, ahead);
    }

    [Fact]
    public void Many_canvases_made_ahead_come_on_without_growing_the_canvas_or_pass_lists()
    {
        CanvasesSwitchedOnOneByOne(4); // the process's one-off costs, on another host
        // Past every length the canvas lists and the screen passes would grow at.
        Assert.All(CanvasesSwitchedOnOneByOne(40), b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Stores the mark in the red channel, with green, blue and alpha at 1, so a test can find the
    /// graphic again by Color.R. Returning the graphic lets the call wrap its creation.
    /// </summary>
    private static T Tag<T>(T graphic, float red) where T : Graphic
    {
        graphic.Color = new Color(red, 1f, 1f, 1f);
        return graphic;
    }

    /// <summary>
    /// Walks the recorded calls in order: a BeginPass opens a new list and a quad goes into the
    /// newest one, so a quad recorded before the first BeginPass would throw. Text and other calls
    /// are skipped. Passes without quads are dropped at the end, so an index counts only passes
    /// that drew a quad, not those that were begun.
    /// </summary>
    private static List<List<QuadDraw>> Passes(RecordingRenderBackend backend)
    {
        var passes = new List<List<QuadDraw>>();
        foreach (var call in backend.Calls)
        {
            if (call.Kind == RecordedCallKind.BeginPass)
                passes.Add(new List<QuadDraw>());
            else if (call.Kind == RecordedCallKind.Quad)
                passes[^1].Add(call.Quad);
        }
        return passes.Where(p => p.Count > 0).ToList();
    }
}
