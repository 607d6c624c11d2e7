using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Desktop.Demo;

/// <summary>
/// The engine demo shown until the game's scenes exist: a backdrop, a board of pegs, balls that drop by
/// themselves and where you click, text, a dissolving star and an outlined one, a pulsing title.
/// </summary>
internal static class DemoScene
{
    public static void Boot(EngineContext engine)
    {
        engine.Scenes.Register(0, "Demo", _ => Build());
        engine.Boot(0);
    }

    private static void Build()
    {
        new GameObject("Canvas").AddComponent<DemoCanvas>();

        var backdrop = Sprite.Create(DemoArt.Backdrop(108, 192, Color.FromHex("#2A3560"), Color.FromHex("#1B2340")), 0.1f);
        Place("Backdrop", backdrop, new Vector2(540f, 960f), -100);

        var panel = Sprite.Create(DemoArt.Panel(960, 300, 36, Color.FromHex("#26304F").WithAlpha(0.92f), Color.FromHex("#1F2844").WithAlpha(0.92f), Color.FromHex("#4A5A8A")), 1f);
        Place("Header", panel, new Vector2(540f, 1700f), -50);

        var peg = Sprite.Create(DemoArt.Ball(48, Color.FromHex("#F2E6C9"), Color.FromHex("#B8A888")), 48f / (DemoBall.PegRadius * 2f));
        DemoBall.Pegs.Clear();
        for (var row = 0; row < 7; row++)
        {
            var count = row % 2 == 0 ? 7 : 6;
            var x0 = row % 2 == 0 ? 180f : 240f;
            for (var i = 0; i < count; i++)
            {
                var at = new Vector2(x0 + i * 120f, 1250f - row * 110f);
                DemoBall.Pegs.Add(at);
                Place("Peg", peg, at, 0);
            }
        }

        var floor = Sprite.Create(DemoArt.Panel(920, 40, 20, Color.FromHex("#4CC266"), Color.FromHex("#2F8A45"), Color.FromHex("#8FE3A0")), 1f);
        Place("Floor", floor, new Vector2(540f, 300f), -10);

        var star = Sprite.Create(DemoArt.Star(200, Color.FromHex("#FFD75E")), 1f);
        var showcase = new GameObject("Showcase").AddComponent<DemoShowcase>();
        showcase.Dissolving = Place("Dissolving star", star, new Vector2(300f, 160f), 5);
        var outlined = Place("Outlined star", Sprite.Create(DemoArt.Star(200, Color.FromHex("#FF4FA3")), 1f), new Vector2(780f, 160f), 5);
        outlined.Outline = Color.FromHex("#FFF27A");
        showcase.Outlined = outlined;

        var title = Label("Title", "Quillorb", new Vector2(540f, 1740f), 120f, Color.FromHex("#FFD75E"), bold: true);
        title.Outline = Color.FromHex("#1B2340");
        title.GameObject.AddComponent<DemoPulse>();
        Label("Subtitle", "engine demo - click to drop a ball", new Vector2(540f, 1630f), 44f, Color.FromHex("#E8ECF8"));
        Label("Keys", "F11 or Alt+Enter: fullscreen", new Vector2(540f, 40f), 32f, Color.FromHex("#8C96B8"));

        new GameObject("Spawner").AddComponent<DemoSpawner>();
    }

    private static DemoSprite Place(string name, Sprite sprite, Vector2 at, int order)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var s = go.AddComponent<DemoSprite>();
        s.Sprite = sprite;
        s.Order = order;
        return s;
    }

    private static DemoLabel Label(string name, string text, Vector2 at, float size, Color color, bool bold = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        var label = go.AddComponent<DemoLabel>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        label.Bold = bold;
        return label;
    }
}
