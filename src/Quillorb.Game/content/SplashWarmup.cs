using Quillorb.Engine.Objects;

/// <summary>
/// Readies the game scene while the splash is up, so its build and every later change of biome do not stall
/// on painting: the game scene's art and the biomes' are painted on the thread pool, and each biome's
/// template is built (one a frame) once its art is there.
/// </summary>
public sealed class SplashWarmup : Component
{
    private static readonly BiomType[] s_biomes = [BiomType.Forest, BiomType.City, BiomType.Sand];
    private int _next;
    private int _updates;

    protected override void OnUpdate()
    {
        // The splash's first frame goes to the screen before the painting starts to share the machine.
        if (++_updates <= 2)
        {
            if (_updates == 2)
            {
                BiomeLibrary.PaintArtAhead();
                StartupPreparation.PrepareGameScene();
            }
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
