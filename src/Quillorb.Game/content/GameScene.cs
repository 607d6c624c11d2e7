using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Scenes;

/// <summary>
/// Build scene 4: the game scene. For now the camera and the board's backdrop; the battle's objects are
/// added by their own builders, called from <see cref="Build"/> after these.
/// </summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        BuildCamera();
        BuildBoardBackground();
    }

    private static void BuildCamera()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        camera.BackgroundColor = SceneArt.Navy;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
    }

    private static void BuildBoardBackground()
    {
        var background = new GameObject("BgRenderer").AddComponent<SpriteRenderer>();
        background.Sprite = SceneArt.Backdrop(270, 480, 24f, "board backdrop");
        background.SortingOrder = -100;
    }
}
