/*
 * Pairs each level index in CoreConstants.Scene with a scene name and a static Build method,
 * passed as a method group rather than called here, so a new scene needs its index, name and
 * builder added together.
 */
using Quillorb.Engine.Scenes;

/// <summary>The build list: which builder makes each of the five scenes.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(CoreConstants.Scene.BOOTSTRAP_LEVEL_INDEX, "Bootstrap", BootstrapScene.Build);
        scenes.Register(CoreConstants.Scene.SPLASH_LEVEL_INDEX, "Splash", SplashScene.Build);
        scenes.Register(CoreConstants.Scene.SERVICES_LEVEL_INDEX, "Services", ServicesScene.Build);
        scenes.Register(CoreConstants.Scene.UI_LEVEL_INDEX, "UI", UiScene.Build);
        scenes.Register(CoreConstants.Scene.GAME_LEVEL_INDEX, "Game", GameScene.Build);
    }
}
