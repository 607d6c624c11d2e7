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

    // Painted once per run, ahead on the thread pool at launch, so the splash's first frame only places them.
    private static readonly Lazy<Sprite> s_backdrop = new(static () => SceneArt.Backdrop(270, 480, 48f, "splash backdrop"));
    private static readonly Lazy<Sprite> s_peg = new(static () => SceneArt.Peg());
    private static readonly Lazy<Sprite> s_litPeg = new(static () => SceneArt.LitPeg());
    private static readonly Lazy<Sprite> s_bullet = new(static () => SceneArt.GlowingBullet());

    /// <summary>Paints the splash's art on the calling thread, if no other thread has.</summary>
    public static void PaintArtAhead()
    {
        _ = s_backdrop.Value; _ = s_peg.Value; _ = s_litPeg.Value; _ = s_bullet.Value;
    }

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Splash Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = SceneArt.Navy;
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);

        var backdrop = new GameObject("Backdrop").AddComponent<SpriteRenderer>();
        backdrop.Sprite = s_backdrop.Value;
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

        var peg = s_peg.Value;
        var lit = s_litPeg.Value;
        for (var i = 0; i < s_pegs.Length; i++)
        {
            var renderer = new GameObject($"Peg {i}").AddComponent<SpriteRenderer>();
            // The peg the bullet just touched glows.
            renderer.Sprite = i == 2 ? lit : peg;
            renderer.SortingOrder = 1;
            renderer.Transform.LocalPosition = new Vector3(s_pegs[i], 0f);
        }

        var bullet = new GameObject("Bullet").AddComponent<SpriteRenderer>();
        bullet.Sprite = s_bullet.Value;
        bullet.SortingOrder = 2;
        bullet.Transform.LocalPosition = new Vector3(0.12f, -0.35f, 0f);

        new GameObject("Splash Warmup").AddComponent<SplashWarmup>();
    }
}
