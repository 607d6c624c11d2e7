using Quillorb.Engine.Rendering;

/// <summary>One painted parallax layer: its tile, the world y of the tile's bottom, its speed and draw order.</summary>
internal sealed record BiomeLayerArt(string Name, Sprite Tile, float BottomY, float Speed, int Order);
