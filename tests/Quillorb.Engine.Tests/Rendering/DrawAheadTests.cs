/*
 * Checks when asks for texts, sprites and textures reach the back end, how often, and with what
 * sizes and mask flags. An ask comes from PrepareText, PrepareSprite, PrepareTexture or
 * PrepareWorld, or from a copy made by InstantiateSwitchedOff, and it shows up in the back end's
 * PreparedTexts or PreparedQuads only at the next Render.Draw. Text asks made before the first
 * drawn frame are kept for it, while sprite asks and switched-off copies made that early are let
 * go, so tests of those draw a frame first. Several tests draw twice to show that an ask is handed
 * over once.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tests.UI;
using Quillorb.Engine.UI;

namespace Quillorb.Engine.Tests.Rendering;

/// <summary>
/// What the render system asks its back end to ready ahead: the sizes of a text as the back end will draw
/// it, and the textures (with masks where a dissolve or outline needs them) of what draws later.
/// </summary>
public class DrawAheadTests
{
    // A field 960 pixels high over 2 × 5 world units: 96 pixels to a world unit.
    private const float PixelsPerUnit = 96f;

    /// <summary>
    /// An orthographic size of 5 makes the view 10 units high, which is where 960 / 10 = 96 pixels
    /// a unit comes from. The tests that count pixels therefore need a back end 960 pixels high.
    /// </summary>
    private static Camera Camera()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        return camera;
    }

    /// <summary>
    /// Picks which kind of text the theory below sets up. It is public because a public test method
    /// takes it as a parameter.
    /// </summary>
    public enum Shown
    {
        WorldText,
        ScreenLabel,
        WorldCanvasLabel,
    }

    /// <summary>
    /// The second value is the pixel size at scale 1, and the largest size asked for is 1.25 times
    /// that. The world text gives 0.5 × 96 = 48 and so 60, the screen label 19 and so 23.75, and
    /// the world canvas label 36.48 and so 45.6.
    /// </summary>
    [Theory]
    [InlineData(Shown.WorldText, 0.5f * PixelsPerUnit)]
    // A 1080 × 1920 canvas on a field of half that: half a pixel to a canvas unit.
    [InlineData(Shown.ScreenLabel, 38f * 0.5f)]
    [InlineData(Shown.WorldCanvasLabel, 38f * 0.01f * PixelsPerUnit)]
    public void A_text_is_asked_for_at_the_pixel_sizes_it_is_drawn_at_across_its_scales(Shown shown, float pixelsAtOne)
    {
        var host = new HeadlessHost();
        // This viewport fixes both ratios the expected sizes use: 96 pixels to a world unit and
        // half a pixel to a canvas unit.
        var backend = new RecordingRenderBackend(540, 960);
        host.Run(() =>
        {
            Camera();
            // Asked for before any frame is drawn: kept for the first.
            switch (shown)
            {
                case Shown.WorldText:
                    var template = GameObject.CreateTemplate("popup").AddComponent<TextRenderer>();
                    template.Size = 0.5f;
                    template.FontStyle = FontStyle.Bold;
                    // Its transforms' own scales are what grows: they do not count.
                    template.Transform.LocalScale = new Vector3(3f);
                    // The scales the text will go through are passed here, from 0 to 1.25. If the
                    // transform's own 3 counted as well, the largest size would come out as 180
                    // instead of 60.
                    host.Engine.Render.PrepareText(template, "-0123456789", 0f, 1.25f);
                    break;
                case Shown.ScreenLabel:
                    var label = UiFixture.Rect(UiFixture.Canvas("screen").Transform, "label", Vector2.Zero, new Vector2(300f, 60f)).GameObject.AddComponent<Label>();
                    label.FontSize = 38f;
                    label.Bold = true;
                    // A popup at rest may be shrunk to nothing and switched off. Neither may stop
                    // the ask or bring its largest size down to 0.
                    label.Transform.LocalScale = new Vector3(0f);
                    label.GameObject.SetActive(false);
                    host.Engine.Render.PrepareText(label, "-0123456789", 0f, 1.25f);
                    break;
                case Shown.WorldCanvasLabel:
                    var canvas = GameObject.CreateUi("bar").AddComponent<Canvas>();
                    canvas.RenderMode = RenderMode.WorldSpace;
                    // Unlike the label's own scale, the scale of the canvas above it does count:
                    // it turns 38 canvas units into 0.38 world units, or 36.48 pixels.
                    canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
                    var health = UiFixture.Rect(canvas.Transform, "health", Vector2.Zero, new Vector2(100f, 40f)).GameObject.AddComponent<Label>();
                    health.FontSize = 38f;
                    health.Bold = true;
                    host.Engine.Render.PrepareText(health, "-0123456789", 0f, 1.25f);
                    break;
            }
        });
        host.Step();
        host.Engine.Render.Draw(backend);
        // The second draw must not hand the text over again, or the Assert.Single below fails.
        host.Engine.Render.Draw(backend);

        var asked = Assert.Single(backend.PreparedTexts);
        Assert.Equal("-0123456789", asked.Characters);
        Assert.True(asked.Bold);
        Assert.Equal(0f, asked.SmallestPixelSize);
        Assert.Equal(pixelsAtOne * 1.25f, asked.LargestPixelSize, 2);
    }

    [Fact]
    public void Copies_made_switched_off_ask_once_per_region_as_they_are_at_the_next_frame_with_masks_where_they_dissolve()
    {
        // The sprites are made in one Run and used in later ones, so they live in locals outside
        // the lambdas.
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        Sprite body = null!, arm = null!, swapped = null!;
        host.Run(() =>
        {
            Camera();
            body = Sprite.Create(new Texture(8, 8, name: "body"));
            arm = Sprite.Create(new Texture(4, 4, name: "arm"));
            swapped = Sprite.Create(new Texture(6, 6, name: "swapped"));
        });
        host.Step();
        // Copies made before a frame was ever drawn ask for nothing: a host that never draws keeps nothing.
        host.Run(() => GameObject.InstantiateSwitchedOff(Template(body, arm), Vector3.Zero));
        host.Engine.Render.Draw(backend);
        Assert.Empty(backend.PreparedQuads);

        host.Run(() =>
        {
            // A new template is needed only for the copies; the earlier one went into copies whose
            // asks are let go because no frame had been drawn.
            var template = Template(body, arm);
            // Three like copies and the changed one below share the arm's region, and the three
            // share the body's, yet each region may be asked for only once.
            for (var i = 0; i < 3; i++)
                GameObject.InstantiateSwitchedOff(template, Vector3.Zero);
            // Set up after the copy was made, as a pool's maker does: this is what it will draw.
            var last = GameObject.InstantiateSwitchedOff(template, Vector3.Zero);
            last.Sprite = swapped;
        });
        host.Engine.Render.Draw(backend);
        host.Engine.Render.Draw(backend);

        // ToDictionary throws on a repeated key, so this line also fails if a texture is asked for
        // twice, within one draw or across both.
        var asked = backend.PreparedQuads.ToDictionary(q => q.Texture.Name);
        Assert.Equal(["arm", "body", "swapped"], asked.Keys.Order());
        Assert.True(asked["body"].CanDissolve);
        // The sprite was swapped but the renderer kept its dissolving material, so the new region
        // needs masks as well. The arm has a plain material and needs none.
        Assert.True(asked["swapped"].CanDissolve);
        Assert.False(asked["arm"].CanDissolve);
        Assert.Equal(arm.Rect, asked["arm"].Source);
    }

    [Fact]
    public void A_quad_renderer_copy_made_switched_off_asks_for_its_texture_with_the_masks_its_outline_needs()
    {
        // The asks of switched-off copies are dropped until a frame has been drawn, so the host
        // has to have drawn one before the copy is made.
        var host = DrawnOnce(out var backend);
        host.Run(() =>
        {
            var shot = GameObject.CreateTemplate("shot").AddComponent<QuadRenderer>();
            shot.SharedMaterial = new Material("shot").WithColor(Material.OutlineColor, Color.Black);
            shot.SharedMaterial.MainTexture = new Texture(6, 4, name: "slug");
            GameObject.InstantiateSwitchedOff(shot, Vector3.Zero);
        });
        host.Engine.Render.Draw(backend);

        var asked = Assert.Single(backend.PreparedQuads);
        Assert.Equal("slug", asked.Texture.Name);
        // A quad renderer has no sprite to give it a region, so the source is the whole texture,
        // here 6 by 4.
        Assert.Equal(asked.Texture.Bounds, asked.Source);
        Assert.True(asked.HasOutline);
    }

    [Fact]
    public void Sprites_and_textures_asked_for_by_name_are_handed_over_once_with_masks_if_any_ask_wanted_them()
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend();
        Sprite sheet = null!;
        host.Run(() =>
        {
            Camera();
            // The region is a part of the 8 by 8 texture, so the sprite's ask and the ask for the
            // whole texture can be told apart by their source.
            sheet = new Sprite(new Texture(8, 8, name: "sheet"), new PixelRect(2, 2, 4, 4), new Vector2(0.5f));
            // Before any frame was drawn: let go.
            host.Engine.Render.PrepareSprite(sheet, withMasks: true);
        });
        host.Step();
        host.Engine.Render.Draw(backend);
        Assert.Empty(backend.PreparedQuads);

        host.Run(() =>
        {
            host.Engine.Render.PrepareSprite(sheet, withMasks: false);
            // The same region again, now with masks. The two asks must merge into one that has
            // them, whichever came first would otherwise decide.
            host.Engine.Render.PrepareSprite(sheet, withMasks: true);
            // The whole texture is a separate region, so it must stay without masks even though a
            // sprite on the same texture wants them.
            host.Engine.Render.PrepareTexture(sheet.Texture, withMasks: false);
        });
        host.Engine.Render.Draw(backend);
        host.Engine.Render.Draw(backend);

        // The recorder gathers over both draws, so a count of 2 also shows that the second draw
        // handed over nothing.
        Assert.Equal(2, backend.PreparedQuads.Count);
        var region = Assert.Single(backend.PreparedQuads, q => q.Source == sheet.Rect);
        Assert.True(region.CanDissolve);
        var whole = Assert.Single(backend.PreparedQuads, q => q.Source == sheet.Texture.Bounds);
        Assert.False(whole.CanDissolve);
    }

    /// <summary>
    /// At size 5 the text is 0.5 × 96 = 48 pixels. For a zoom from 2.5 to 5 the smallest is 48 ×
    /// 5/5 × 0.8 = 38.4 and the largest 48 × 5/2.5 × 1.2 = 115.2.
    /// </summary>
    [Theory]
    // The camera stands at 5 (96 pixels a unit) when the ask is taken, whichever end of the zoom that is.
    [InlineData(5f, 10f)]
    [InlineData(2.5f, 5f)]
    [InlineData(1f, 20f)]
    public void A_world_text_seen_through_a_zoom_is_asked_for_at_every_size_the_zoom_draws_it(float closest, float widest)
    {
        var host = new HeadlessHost();
        var backend = new RecordingRenderBackend(540, 960);
        host.Run(() =>
        {
            Camera();
            var caption = new GameObject("caption").AddComponent<TextRenderer>();
            caption.Size = 0.5f;
            host.Engine.Render.PrepareText(caption, "AIM", 0.8f, 1.2f, closest, widest);
        });
        host.Step();
        host.Engine.Render.Draw(backend);

        var asked = Assert.Single(backend.PreparedTexts);
        // A wider view draws the text smaller, so the smallest size pairs the widest zoom with the
        // lower scale, and the largest pairs the closest zoom with the upper scale.
        Assert.Equal(0.5f * PixelsPerUnit * 5f / widest * 0.8f, asked.SmallestPixelSize, 2);
        Assert.Equal(0.5f * PixelsPerUnit * 5f / closest * 1.2f, asked.LargestPixelSize, 2);
        Assert.False(asked.Bold);
    }

    /// <summary>
    /// The rows are an end at zero, which the size would be divided by, a range that runs
    /// backwards, and NaN, which compares false with every number and so slips past a plain "less
    /// than or equal to zero" test.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(5f, 4f)]
    [InlineData(float.NaN, 5f)]
    public void A_zoom_must_run_from_above_zero_up(float closest, float widest)
    {
        var host = new HeadlessHost();
        host.Run(() =>
        {
            var caption = new GameObject("caption").AddComponent<TextRenderer>();
            // The refusal comes from the call itself: there is no camera and no draw here that
            // could raise it later.
            Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Render.PrepareText(caption, "AIM", 1f, 1f, closest, widest));
        });
    }

    // A host with a camera that has drawn a frame: it keeps asks from then on.
    private static HeadlessHost DrawnOnce(out RecordingRenderBackend backend)
    {
        var host = new HeadlessHost();
        backend = new RecordingRenderBackend();
        // Only a camera is made, so this first frame leaves PreparedQuads empty and what the tests
        // find there comes from their own asks.
        host.Run(() => Camera());
        host.Step();
        host.Engine.Render.Draw(backend);
        return host;
    }

    // A dissolving body with a plain arm under it.
    private static SpriteRenderer Template(Sprite body, Sprite arm)
    {
        var template = GameObject.CreateTemplate("zombie").AddComponent<SpriteRenderer>();
        template.Sprite = body;
        // Reading Material gives the renderer its own copy, so the dissolve amount stays off the
        // arm. It is the presence of the amount that calls for masks, even at 1.
        template.Material.SetFloat(Material.DissolveAmount, 1f);
        // The arm is a child of the template, so copies of the template bring it along and it is
        // asked for with them.
        GameObject.CreateChild("arm", template.Transform).AddComponent<SpriteRenderer>().Sprite = arm;
        return template;
    }

    [Fact]
    public void The_world_asks_for_what_draws_a_sprite_switched_on_or_off()
    {
        var host = DrawnOnce(out var backend);
        host.Run(() =>
        {
            // Each of the four kinds gets something to draw and is then switched off, so a walk
            // over active objects alone would find none of them.
            var off = new GameObject("off");
            off.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture(2, 2, name: "sprite"));
            off.SetActive(false);
            var screen = UiFixture.Canvas("screen");
            UiFixture.Image(screen.Transform, "icon", Vector2.Zero, new Vector2(10f, 10f)).Sprite = Sprite.Create(new Texture(2, 2, name: "icon"));
            screen.GameObject.SetActive(false);
            var effect = new GameObject("effect").AddComponent<ParticleEffect>();
            effect.Sprite = Sprite.Create(new Texture(2, 2, name: "spark"));
            effect.GameObject.SetActive(false);
            var quad = new GameObject("quad").AddComponent<QuadRenderer>();
            quad.Material.MainTexture = new Texture(2, 2, name: "quad");
            quad.GameObject.SetActive(false);
            // Nothing to draw: nothing asked.
            new GameObject("empty").AddComponent<SpriteRenderer>();
            // Comes last so that everything above already exists when the world is gone through.
            host.Engine.Render.PrepareWorld();
        });
        host.Engine.Render.Draw(backend);

        // The names are sorted before comparing, so the test does not depend on the order in which
        // the world is walked.
        Assert.Equal(["icon", "quad", "spark", "sprite"], backend.PreparedQuads.Select(q => q.Texture.Name).Order());
    }
}
