using Quillorb.Engine.Objects;
using Quillorb.Engine.Scenes;

/// <summary>Build scene 0: the bootstrap component alone.</summary>
public static class BootstrapScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Bootstrap").AddComponent<Bootstrap>();
    }
}
