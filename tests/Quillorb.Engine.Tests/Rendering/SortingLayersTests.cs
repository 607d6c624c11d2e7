/*
 * Checks the table that ties layer names to ids, and that its names come out in draw order. The
 * table is static, so a layer registered here stays for later tests in the same process; the names
 * and ids used must not clash with others.
 */
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Tests.Rendering;

/// <summary>Named sorting layers: the engine's own and the ones a game registers between them.</summary>
public sealed class SortingLayersTests
{
    [Fact]
    public void A_registered_layer_is_known_by_name_and_id_and_stands_in_draw_order()
    {
        SortingLayers.Register("Test Board", SortingLayers.Default + 7);
        // Repeating the same name and id is accepted, unlike the conflicting pairs in the next
        // test.
        SortingLayers.Register("Test Board", SortingLayers.Default + 7);
        Assert.Equal(SortingLayers.Default + 7, SortingLayers.IdOf("Test Board"));
        Assert.Equal("Test Board", SortingLayers.NameOf(SortingLayers.Default + 7));
        var names = SortingLayers.Names.ToList();
        Assert.True(names.IndexOf("Default") < names.IndexOf("Test Board"));
        Assert.True(names.IndexOf("Test Board") < names.IndexOf("Effects"));
    }

    [Fact]
    public void A_second_name_for_an_id_or_a_name_used_twice_is_refused_and_unknown_names_throw()
    {
        Assert.Throws<ArgumentException>(() => SortingLayers.Register("Back", SortingLayers.Background));
        // The id is free here; the refusal comes from the name, which another id holds.
        Assert.Throws<ArgumentException>(() => SortingLayers.Register("Effects", SortingLayers.Effects + 1));
        Assert.Throws<ArgumentException>(() => SortingLayers.Register(" ", SortingLayers.Effects + 2));
        Assert.Throws<ArgumentException>(() => SortingLayers.IdOf("Nowhere"));
        Assert.Equal("Effects", SortingLayers.NameOf(SortingLayers.Effects));
        // An id without a name is given back as its number in text.
        Assert.Equal("-3", SortingLayers.NameOf(-3));
    }
}
