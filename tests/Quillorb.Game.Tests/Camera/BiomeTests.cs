/*
 * Checks the scrolling backgrounds at two levels: the template that BiomeLibrary returns for a
 * biome, and what BiomeContent.Place does to a container. The template tests read layers, tile
 * spacing and texture pixels without stepping frames, while the Place tests look at the
 * container's children and the subscribers of GameEvents.OnAnimateBackground. Objects are built
 * inside _scene.Run and inspected afterwards. xunit creates a new instance of the class per test,
 * so no scene carries over from one to the next.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Game.Tests.CameraViews;

public sealed class BiomeTests : IDisposable
{
    private readonly BareScene _scene = new();

    public void Dispose() => _scene.Dispose();

    public static TheoryData<BiomType> Biomes => new() { BiomType.Forest, BiomType.City, BiomType.Sand };

    [Theory]
    [MemberData(nameof(Biomes))]
    public void Each_template_is_a_scrolling_background_behind_the_lane(BiomType biom)
    {
        var m = _scene.Run(() => BiomeLibrary.Template(biom));
        Assert.True(m.GameObject.IsTemplate);
        Assert.Equal(biom, m.BiomType);
        Assert.InRange(m.Layers.Count, 3, 4);
        Assert.Equal(0.5f, m.SpeedScale);
        foreach (var layer in m.Layers)
        {
            Assert.Equal(2, layer.Transform.ChildCount);
            Assert.True(layer.Width >= 12f);
            Assert.True(layer.Speed > 0f);
            // The comparison is exact: tiles that are not one width apart would show a gap or an
            // overlap where they meet.
            Assert.Equal(layer.Width, layer.Transform.GetChild(1).LocalPosition.X - layer.Transform.GetChild(0).LocalPosition.X);
        }
        // Nearer layers scroll faster.
        Assert.Equal(m.Layers.OrderBy(l => l.Speed), m.Layers);
        // Inactive objects are included so that a renderer switched off in the template cannot
        // escape the check.
        Assert.All(m.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true),
            r => Assert.Equal(SortingLayers.Background, r.SortingLayerId));
    }

    [Theory]
    [MemberData(nameof(Biomes))]
    public void Tiles_join_without_a_seam(BiomType biom)
    {
        var m = _scene.Run(() => BiomeLibrary.Template(biom));
        foreach (var layer in m.Layers)
        {
            var t = layer.Transform.GetChild(0).GetComponent<SpriteRenderer>()!.Sprite!.Texture;
            // When two copies stand side by side, the last column of one touches column 0 of the
            // next, so this pair is the seam.
            var seam = ColumnDifference(t, t.Width - 1, 0);
            // Holds the largest difference between neighbouring columns, not an average, so a seam
            // passes if it is no harsher than the sharpest step inside the picture.
            var typical = 0f;
            for (var x = 1; x < t.Width; x++)
                typical = MathF.Max(typical, ColumnDifference(t, x - 1, x));
            Assert.True(seam <= typical + 0.01f, $"{layer.GameObject.Name}: seam {seam:0.000} vs neighbouring columns up to {typical:0.000}");
        }
    }

    [Theory]
    [MemberData(nameof(Biomes))]
    public void The_ground_is_solid_below_the_lane_line_and_open_above_it(BiomType biom)
    {
        var m = _scene.Run(() => BiomeLibrary.Template(biom));
        var ground = m.Layers[^1].Transform.GetChild(0);
        var sprite = ground.GetComponent<SpriteRenderer>()!.Sprite!;
        // Averages the alpha of one texture row. Rows count down from the top edge, which is the
        // tile's y plus the sprite height: at 100 pixels per unit, a point 0.5 below that edge
        // reads row 50.
        float AlphaAt(float worldY)
        {
            var row = (int)((ground.LocalPosition.Y + sprite.Size.Y - worldY) * sprite.PixelsPerUnit);
            var sum = 0f;
            for (var x = 0; x < sprite.Texture.Width; x++)
                sum += sprite.Texture.GetPixel(x, row).A;
            return sum / sprite.Texture.Width;
        }
        // The mean must exceed 0.99, so one fully clear pixel passes only in a row wider than 100
        // pixels.
        Assert.True(AlphaAt(BiomeLibrary.GroundY - 0.1f) > 0.99f);
        Assert.True(AlphaAt(5f) > 0.99f);
        Assert.True(AlphaAt(BiomeLibrary.GroundY + 0.9f) < 0.35f);
    }

    [Fact]
    public void Place_replaces_the_containers_children_at_once()
    {
        var (container, old) = _scene.Run(() =>
        {
            var c = new GameObject("Biom Container").Transform;
            return (c, BiomeContent.Place(c, BiomType.Forest));
        });
        var placed = _scene.Run(() =>
        {
            // A child that is no background shows that Place clears the whole container, not just
            // an earlier biome.
            GameObject.CreateChild("Stray", container);
            return BiomeContent.Place(container, BiomType.Sand);
        });
        // The reference itself is not null; an engine object converts to false once it is
        // destroyed.
        Assert.False(old);
        Assert.Equal(1, container.ChildCount);
        Assert.Same(placed.Transform, container.GetChild(0));
        Assert.Equal(BiomType.Sand, placed.BiomType);
        Assert.False(placed.GameObject.IsTemplate);
        // One subscriber means the replaced Forest background has let go of the event and only the
        // Sand one listens.
        Assert.Single(GameEvents.OnAnimateBackground!.GetInvocationList());
        _scene.Host.Step(10);
        Assert.True(placed.Layers[^1].Left!.Position.X < 0f);
    }

    [Fact]
    public void Place_refuses_no_biome_and_leaves_the_old_one()
    {
        var container = _scene.Run(() =>
        {
            var c = new GameObject("Biom Container").Transform;
            BiomeContent.Place(c, BiomType.City);
            return c;
        });
        // The argument has to be rejected before the container is cleared, otherwise the count
        // below would be 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => _scene.Run(() => BiomeContent.Place(container, BiomType.None)));
        Assert.Equal(1, container.ChildCount);
    }

    /// <summary>
    /// Sums the absolute differences of the four channels and averages them over the height.
    /// Columns that differ by 0.1 in red alone, in every row, give 0.1.
    /// </summary>
    private static float ColumnDifference(Texture t, int a, int b)
    {
        var sum = 0f;
        for (var y = 0; y < t.Height; y++)
        {
            var p = t.GetPixel(a, y);
            var q = t.GetPixel(b, y);
            sum += MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) + MathF.Abs(p.A - q.A);
        }
        return sum / t.Height;
    }
}
