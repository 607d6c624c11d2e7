using Quillorb.Engine.Hosting;

/// <summary>The start-up hook the engine runs once per launch, after the first scene's objects exist.</summary>
public static class Runtime
{
    /// <summary>Adds the services scene, then the UI scene: the screens read the services when they are built.</summary>
    public static void Init()
    {
        var scenes = EngineContext.Current.Scenes;
        scenes.LoadAdditive(CoreConstants.Scene.SERVICES_LEVEL_INDEX);
        scenes.LoadAdditive(CoreConstants.Scene.UI_LEVEL_INDEX);
    }
}
