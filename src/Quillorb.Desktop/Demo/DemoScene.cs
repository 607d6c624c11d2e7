using Quillorb.Engine.Hosting;

namespace Quillorb.Desktop.Demo;

/// <summary>The engine demo shown until the game's scenes exist.</summary>
internal static class DemoScene
{
    public static void Boot(EngineContext engine)
    {
        engine.Scenes.Register(0, "Demo", _ => { });
        engine.Boot(0);
    }
}
