using Quillorb.Engine.Objects;

/// <summary>
/// Readies the biome backgrounds while the splash is up, so the first level and every later change of biome
/// take a ready template instead of stalling a frame on painting: the art is painted on the thread pool,
/// and each template is built (one a frame) once its art is there.
/// </summary>
public sealed class BiomeWarmup : Component
{
    private static readonly BiomType[] s_biomes = [BiomType.Forest, BiomType.City, BiomType.Sand];
    private int _next;
    private bool _started;

    protected override void OnUpdate()
    {
        if (!_started)
        {
            _started = true;
            BiomeLibrary.PaintArtAhead();
            return;
        }
        if (_next >= s_biomes.Length)
        {
            Enabled = false;
            return;
        }
        if (BiomeLibrary.IsArtPainted(s_biomes[_next]))
            BiomeLibrary.Template(s_biomes[_next++]);
    }
}
