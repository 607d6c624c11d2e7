using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Scenes;

/// <summary>Build scene 1: the title splash, only for display.</summary>
public static class SplashScene
{
    // A few pegs in a falling line, with the bullet bouncing between them under the title.
    private static readonly Vector2[] s_pegs =
    [
        new(-1.6f, -0.9f), new(-0.55f, -1.5f), new(0.5f, -0.9f), new(1.55f, -1.5f),
        new(-1.05f, -2.4f), new(0f, -3.0f), new(1.05f, -2.4f),
    ];

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Splash Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = SceneArt.Navy;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);

        var backdrop = new GameObject("Backdrop").AddComponent<SpriteRenderer>();
        backdrop.Sprite = SceneArt.Backdrop(270, 480, 48f, "splash backdrop");
        backdrop.SortingOrder = -10;

        var title = new GameObject("Title").AddComponent<TextRenderer>();
        title.Text = "Quillorb";
        title.Size = 0.95f; // the view is 5.6 units wide: the word must fit with a margin
        title.FontStyle = FontStyle.Bold;
        title.Color = SceneArt.Ivory;
        title.OutlineColor = Color.FromHex("#0B1020");
        title.OutlineWidth = 0.06f;
        title.SortingOrder = 10;
        title.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);

        var peg = SceneArt.Peg();
        var lit = SceneArt.LitPeg();
        for (var i = 0; i < s_pegs.Length; i++)
        {
            var renderer = new GameObject($"Peg {i}").AddComponent<SpriteRenderer>();
            // The peg the bullet just touched glows.
            renderer.Sprite = i == 2 ? lit : peg;
            renderer.SortingOrder = 1;
            renderer.Transform.LocalPosition = new Vector3(s_pegs[i], 0f);
        }

        var bullet = new GameObject("Bullet").AddComponent<SpriteRenderer>();
        bullet.Sprite = SceneArt.GlowingBullet();
        bullet.SortingOrder = 2;
        bullet.Transform.LocalPosition = new Vector3(0.12f, -0.35f, 0f);

        new GameObject("Splash Warmup").AddComponent<SplashWarmup>();
    }
}
