/*
 * Checks who owns a material's properties and how they reach the drawn quads. Renderers copied
 * from a template share one material until their Material property is read, which gives that
 * renderer a copy of its own; SharedMaterial reads without copying. The tests change one side and
 * look at the other, or draw through a camera into a RecordingRenderBackend and look at the quads'
 * colour, outline and dissolve values. Copying by constructor and by CopyFrom is tested on bare
 * materials, without a host.
 */
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Tests.Rendering;

public class MaterialTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Reading_a_renderers_material_gives_it_its_own_copy_so_changes_touch_it_only()
    {
        _host.Run(() =>
        {
            // A dissolve material starts with an amount of 1, which the checks below rely on to
            // show that the shared one was not touched.
            var shared = Material.CreateDissolve().WithColor(Material.OutlineColor, Color.Red);
            var template = GameObject.CreateTemplate("bullet");
            var tr = template.AddComponent<SpriteRenderer>();
            tr.Sprite = Sprite.Create(Texture.White);
            tr.SharedMaterial = shared;

            var a = GameObject.Instantiate(template).GetComponent<SpriteRenderer>()!;
            var b = GameObject.Instantiate(template).GetComponent<SpriteRenderer>()!;
            Assert.Same(shared, a.SharedMaterial); // copies share until one asks for its own

            // This read makes the copy, so the two changes that follow land on it and not on the
            // shared material.
            var own = a.Material;
            own.SetFloat(Material.DissolveAmount, 0.25f);
            own.SetColor(Material.OutlineColor, Color.Blue);

            Assert.Same(own, a.Material); // the copy is made once
            Assert.NotSame(shared, own);
            Assert.Equal(1f, shared.GetFloat(Material.DissolveAmount));
            // Reading b's Material gives b its own copy as well. It is taken from the unchanged
            // shared material and so has the amount 1 and the red outline, which are also what b
            // draws with below.
            Assert.Equal(1f, b.Material.GetFloat(Material.DissolveAmount));
            Assert.Equal(Color.Red, b.Material.GetColor(Material.OutlineColor));
            Assert.NotSame(b.Material, a.Material);

            var backend = new RecordingRenderBackend();
            new GameObject("cam").AddComponent<Camera>();
            _host.Engine.Render.Draw(backend);
            var quads = backend.Quads.ToList();
            // Only the two copies draw. The template has a sprite and a material too, but must not
            // appear.
            Assert.Equal(2, quads.Count);
            Assert.Contains(quads, q => q.Dissolve == 0.25f && q.OutlineColor == Color.Blue);
            Assert.Contains(quads, q => q.Dissolve == 1f && q.OutlineColor == Color.Red);
            // Whole or not, a dissolving material tells the back end it may need its masks.
            Assert.All(quads, q => Assert.True(q.CanDissolve));
        });
    }

    [Fact]
    public void Only_a_material_with_a_dissolve_amount_marks_its_quads_as_able_to_dissolve()
    {
        _host.Run(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            var plain = new GameObject("plain").AddComponent<SpriteRenderer>();
            plain.Sprite = Sprite.Create(Texture.White);
            // An outline on its own must not count as a dissolve, so this renderer has one while
            // the other has a plain material.
            var outlined = new GameObject("outlined").AddComponent<SpriteRenderer>();
            outlined.Sprite = Sprite.Create(Texture.White);
            outlined.SharedMaterial = new Material().WithColor(Material.OutlineColor, Color.Red);

            var backend = new RecordingRenderBackend();
            _host.Engine.Render.Draw(backend);
            Assert.Equal(2, backend.Quads.Count());
            Assert.All(backend.Quads, q => Assert.False(q.CanDissolve));
        });
    }

    [Fact]
    public void Has_property_reports_declared_properties_only_and_copies_are_independent()
    {
        var m = new Material().WithFloat("_Speed", 2f);
        Assert.True(m.HasProperty("_Speed"));
        Assert.True(m.HasProperty(Material.ColorProperty)); // main colour always exists
        Assert.False(m.HasProperty(Material.OutlineColor));
        // The main texture counts as a property only once it has been set, unlike the main colour,
        // which is there from the start.
        Assert.False(m.HasProperty(Material.MainTextureProperty));

        var copy = new Material(m);
        // The changes are made to the copy after it was taken, so finding them on the source would
        // mean that the two share their storage.
        copy.SetColor(Material.OutlineColor, Color.Green);
        copy.MainTexture = Texture.White;
        Assert.False(m.HasProperty(Material.OutlineColor));
        Assert.Null(m.MainTexture);
        Assert.True(copy.HasProperty(Material.MainTextureProperty));
    }

    [Fact]
    public void A_quad_renderer_draws_its_materials_texture_colour_and_outline()
    {
        _host.Run(() =>
        {
            var tex = new Texture(4, 4, name: "ball");
            var quad = new GameObject("ball").AddComponent<QuadRenderer>();
            // Reading Material gives the quad renderer its own material to fill in, and the
            // texture comes from there because this renderer has no sprite.
            quad.Material.MainTexture = tex;
            quad.Material.MainColor = Color.Yellow;
            quad.Material.SetColor(Material.OutlineColor, Color.Red);
            new GameObject("cam").AddComponent<Camera>();

            var backend = new RecordingRenderBackend();
            _host.Engine.Render.Draw(backend);
            var q = Assert.Single(backend.Quads);
            Assert.Same(tex, q.Texture);
            Assert.Equal(Color.Yellow, q.Color);
            Assert.True(q.HasOutline);
            // No dissolve amount was set, so the outline alone must not make the quad dissolve.
            Assert.False(q.IsDissolving);
        });
    }

    [Fact]
    public void A_material_copying_another_takes_its_properties_and_drops_its_own()
    {
        var source = new Material("look").WithColor(Material.OutlineColor, Color.Red);
        // Starts with what the source lacks, a dissolve amount, a blue main colour and a texture,
        // so that anything left over after the copy can be seen.
        var kept = Material.CreateDissolve("kept").WithColor(Material.ColorProperty, Color.Blue);
        kept.MainTexture = Texture.White;

        kept.CopyFrom(source);

        // The name is taken over together with the properties.
        Assert.Equal("look", kept.Name);
        // The source never set a main colour, so its default white has to replace the blue.
        Assert.Equal(Color.White, kept.MainColor);
        Assert.Equal(Color.Red, kept.GetColor(Material.OutlineColor));
        // The copy replaces and does not merge: a property the source does not have must be gone,
        // not just reset to some value.
        Assert.False(kept.HasProperty(Material.DissolveAmount));
        Assert.False(kept.HasProperty(Material.MainTextureProperty));
        Assert.Null(kept.MainTexture);
    }
}
