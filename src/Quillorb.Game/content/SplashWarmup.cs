using Quillorb.Engine.Objects;

/// <summary>
/// Readies the game scene while the splash is up, so its build and every later change of biome do not stall
/// on painting: the game scene's art and the biomes' are painted on the thread pool, each biome's template and then the enemies' are
/// built (one a frame) once their art is there, and each frame waits a slice for the painting still running, so
/// a machine that shows the splash faster than it paints still has the art ready when the splash ends.
/// </summary>
public sealed class SplashWarmup : Component
{
    // A frame's share of the wait: with the splash's own work it stays inside one 60 Hz frame.
    private const int WaitSliceMilliseconds = 4;

    private static readonly BiomType[] s_biomes = [BiomType.Forest, BiomType.City, BiomType.Sand];
    private int _next;
    private int _updates;
    private bool _painted;
    private bool _enemies;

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
        if (!_painted)
            _painted = StartupPreparation.WaitUntilDone(WaitSliceMilliseconds);
        if (_next < s_biomes.Length && BiomeLibrary.IsArtPainted(s_biomes[_next]))
        {
            BiomeLibrary.Template(s_biomes[_next++]);
            return;
        }
        // The enemies' templates, on a frame of their own once their art is painted.
        if (_painted && !_enemies)
        {
            ZombieContent.BuildTemplatesAhead();
            _enemies = true;
            return;
        }
        if (_painted && _enemies && _next >= s_biomes.Length)
            Enabled = false;
    }
}
