namespace Quillorb.Game.Tests;

/// <summary>A headless engine with a game run and nothing built yet: for tests that build their parts themselves.</summary>
internal sealed class BareScene : SceneFixture
{
    public BareScene(float frameDelta = 1f / 60f, int seed = 1)
        : base(frameDelta, seed)
    {
    }
}
