using Quillorb.Engine.Rendering;

/// <summary>The painted pieces of one biome's background: a still sky behind scrolling layers (back to front).</summary>
internal sealed record BiomeArt(Sprite Sky, float SkyBottomY, IReadOnlyList<BiomeLayerArt> Layers);
