using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Game.Tests.Menu;

using Camera = Quillorb.Engine.Rendering.Camera;

/// <summary>The whole game launched on a stored level (index and number), booted into its game scene.</summary>
internal static class MenuGame
{
    public static GameTestHost Launch(int levelIndex, int levelNumber, bool cameraController = true)
    {
        var game = new GameTestHost();
        File.WriteAllText(game.SavePath, $"{{ \"LevelIndex\": {levelIndex}, \"LevelNumber\": {levelNumber} }}");
        game.Start().StepToGameScene();
        game.Run(() =>
        {
            if (cameraController)
                EnsureCameraController();
            else
                GameObject.DestroyImmediate(Camera.Main!.GameObject.GetComponent<CameraController>());
        });
        return game;
    }

    /// <summary>The screen point at the middle of a UI rectangle (overlay canvases: world units are screen pixels).</summary>
    public static Vector2 CentreOf(Component ui)
    {
        var corners = ((Quillorb.Engine.UI.RectTransform)ui.Transform).GetWorldCorners();
        return (corners[0] + corners[2]) / 2f;
    }

    /// <summary>
    /// The battle view's controller on the main camera (the game scene's own, or one set up with the game
    /// scene's battle view, because the menu may already have moved the camera when this runs).
    /// </summary>
    public static CameraController EnsureCameraController()
    {
        var camera = Camera.Main!;
        var controller = camera.GameObject.GetComponent<CameraController>();
        if (controller is null)
        {
            controller = camera.GameObject.AddComponent<CameraController>();
            controller.DefaultPosition = GameScene.CameraPosition;
            controller.DefaultSize = GameScene.CameraSize;
        }
        return controller;
    }

    public static MainMenuUI TheMenu => Services.UI.Get<MainMenuUI>();

    public static HeroController TheHero => HeroController.Instance!;

    public static Vector3 CameraPosition => Camera.Main!.Transform.Position;

    public static float CameraSize => Camera.Main!.OrthographicSize;
}
