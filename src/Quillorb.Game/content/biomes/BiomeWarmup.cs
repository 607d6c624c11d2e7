using Quillorb.Engine.Objects;

/// <summary>
/// Paints the biome backgrounds while the splash is up, one a frame, so the first level and every later
/// change of biome take a ready template instead of stalling a frame on painting.
/// </summary>
public sealed class BiomeWarmup : Component
{
    private static readonly BiomType[] s_biomes = [BiomType.Forest, BiomType.City, BiomType.Sand];
    private int _next;
    private bool _splashDrawn;

    protected override void OnUpdate()
    {
        // The splash's own first frame goes to the screen before any painting starts.
        if (!_splashDrawn)
        {
            _splashDrawn = true;
            return;
        }
        if (_next >= s_biomes.Length)
        {
            Enabled = false;
            return;
        }
        BiomeLibrary.Template(s_biomes[_next++]);
    }
}
