using Quillorb.Engine.Scenes;

/// <summary>Build scene 3: the screen service with its canvas template, UI camera and screen list.</summary>
public static class UiScene
{
    public static void Build(Scene scene)
    {
    }
}
