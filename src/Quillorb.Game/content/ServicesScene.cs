using Code.Audio;
using Code.Core.Service;
using Game.Systems.VibrationSystem;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Scenes;

/// <summary>Build scene 2: the services, each on its own object.</summary>
public static class ServicesScene
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("Services");
        Add<SceneService>(root);
        // Levels before the game service: a stored index that had to fall back is corrected before the
        // level context reads it.
        Add<LevelsService>(root);
        Add<WalletService>(root);
        Add<SoundService>(root);
        Add<VibrationService>(root);
        Add<AnalyticsService>(root);
        Add<GameService>(root);
    }

    private static T Add<T>(GameObject root)
        where T : Component, new()
    {
        var go = GameObject.CreateChild(typeof(T).Name, root.Transform);
        return go.AddComponent<T>();
    }
}
