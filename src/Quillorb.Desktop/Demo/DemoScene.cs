using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;

namespace Quillorb.Desktop.Demo;

/// <summary>
/// The engine showcase, built only from engine components: a camera over a navy field, a lane with a
/// bobbing character (animator), a dissolving gem and an outlined star (materials), world text, a peg
/// board where physics balls fall into multiplier bins, particle bursts, synthesized sounds, and a screen
/// canvas with a radial countdown, a slider, a toggle and a button.
/// </summary>
public static class DemoScene
{
    /// <summary>Registers the demo scene and loads it; hand this to the desktop host as the boot.</summary>
    public static void Boot(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(0, "Demo", _ => Build());
        engine.Boot(0);
    }

    private static void Build()
    {
        DemoZone.Score = 0;
        DemoEffects.Load();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = DemoArt.Navy;

        Sprite("Backdrop", DemoArt.Backdrop(), Vector2.Zero, -100);
        Sprite("Lane", DemoArt.Box(1010, 270, 36, DemoArt.Panel.WithAlpha(0.7f), DemoArt.Darker(DemoArt.Panel, 0.25f).WithAlpha(0.7f), Color.FromHex("#3A4670"), DemoArt.PixelsPerUnit), new Vector2(0f, 6.05f), -50);

        var title = Text("Title", "Quillorb", new Vector2(0f, 8.35f), 1.25f, DemoArt.Glow, bold: true);
        title.OutlineColor = DemoArt.Darker(DemoArt.Brass, 0.6f);
        title.OutlineWidth = 0.07f;
        title.Transform.TweenScale(1.05f, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(title.GameObject);

        var hero = DemoHero.Build(new Vector2(-3.3f, 5.05f));
        hero.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        Text("Hero caption", "animator", new Vector2(-3.3f, 4.75f), 0.3f, DemoArt.Muted);

        // The gem dissolves away and back through its own material copy.
        var gem = Sprite("Gem", DemoArt.Gem(1.2f, DemoArt.Cyan), new Vector2(0f, 6.2f), 20);
        var dissolve = gem.Material;
        dissolve.SetFloat(Material.DissolveAmount, 1f);
        Tween.To(() => dissolve.GetFloat(Material.DissolveAmount), v => dissolve.SetFloat(Material.DissolveAmount, v), 0f, 2.4f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(0.8f).SetLink(gem.GameObject);
        gem.Transform.TweenMoveY(6.35f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(gem.GameObject);
        Text("Gem caption", "dissolve", new Vector2(0f, 4.75f), 0.3f, DemoArt.Muted);

        var star = Sprite("Star", DemoArt.Star(0.7f, DemoArt.Magenta), new Vector2(3.3f, 6.1f), 20);
        star.Material.SetColor(Material.OutlineColor, DemoArt.Cyan);
        star.Transform.TweenRotate(-360f, 9f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetLink(star.GameObject);
        Text("Star caption", "outline", new Vector2(3.3f, 4.75f), 0.3f, DemoArt.Muted);

        DemoBoard.Build();

        new GameObject("Sounds").AddComponent<DemoSounds>();
        var hud = DemoHud.Build(camera);
        new GameObject("Dropper").AddComponent<DemoDropper>().Setup(hud, hero);
    }

    private static SpriteRenderer Sprite(string name, Sprite sprite, Vector2 at, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    private static TextRenderer Text(string name, string text, Vector2 at, float size, Color color, bool bold = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var t = go.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.SortingOrder = 40;
        return t;
    }
}
