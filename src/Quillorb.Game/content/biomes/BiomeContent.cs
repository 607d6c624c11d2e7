using Quillorb.Engine.Objects;

/// <summary>Puts a level's background in place.</summary>
public static class BiomeContent
{
    /// <summary>
    /// Destroys every child of <paramref name="container"/> at once (so the old background stops listening
    /// before the new one starts), then instantiates the biome's template under it with the template's local pose.
    /// </summary>
    public static ParallaxManager Place(Transform container, BiomType biom)
    {
        ArgumentNullException.ThrowIfNull(container);
        var template = BiomeLibrary.Template(biom);
        for (var i = container.ChildCount - 1; i >= 0; i--)
            GameObject.DestroyImmediate(container.GetChild(i).GameObject);
        return GameObject.Instantiate(template, container);
    }
}
