using Quillorb.Engine.Rendering;

/// <summary>The painted pieces of one biome's background: a still sky behind scrolling layers (back to front).</summary>
internal sealed record BiomeArt(Sprite Sky, float SkyBottomY, IReadOnlyList<BiomeLayerArt> Layers)
{
    /// <summary>
    /// Paints the layers (given back to front) front to back, then the sky: the front tile is the largest, so each
    /// one after it is painted on the canvas the one before gave back.
    /// </summary>
    public static BiomeArt Paint(Func<Sprite> sky, float skyBottomY, params (string Name, Func<Sprite> Paint, float BottomY, float Speed, int Order)[] layers)
    {
        var painted = new BiomeLayerArt[layers.Length];
        for (var i = layers.Length - 1; i >= 0; i--)
        {
            var (name, paint, bottomY, speed, order) = layers[i];
            painted[i] = new BiomeLayerArt(name, paint(), bottomY, speed, order);
        }
        return new BiomeArt(sky(), skyBottomY, painted);
    }
}
