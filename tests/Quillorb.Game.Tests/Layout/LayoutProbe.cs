using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

namespace Quillorb.Game.Tests.Layout;

/// <summary>
/// Reads the UI tree as a player sees it and lists what reads badly: plates of different screens that overlap
/// (or plates of one screen that half cover each other), text that spills out of its rectangle or sits on no
/// plate, and buttons outside the play field or under something else. Only what is visible counts (alpha
/// after the canvas groups); the popup that dims the screen with a backdrop may cover what lies under it, and
/// what lies under it is not read for its own text and buttons.
/// </summary>
internal sealed class LayoutProbe
{
    /// <summary>Overlaps of plates that are meant (path prefixes, either order) and why.</summary>
    public static readonly (string A, string B, string Why)[] AllowedOverlaps =
    [
        ("TutorialUI/Step", "TutorialUI/Step", "each hint card's title tag straddles the card's top edge"),
        ("SettingsUI/Panel/CloseButton", "SettingsUI/Panel", "the close button sits on the panel's corner"),
    ];

    /// <summary>Labels meant to sit on no plate, and why.</summary>
    public static readonly (string Path, string Why)[] AllowedBareText =
    [
        ("TutorialUI/TapToContinue", "reads over the tutorial's own shade, and a tap anywhere closes the step"),
    ];

    private const float Visible = 0.05f;
    private const float Slack = 2f;
    private const float SmallestShrink = 0.5f;
    // Lines at least this many pixels high on a 960-pixel-high field (and as much smaller as the field is).
    private const float SmallestLinePixels = 14f;

    private readonly EngineContext _engine;
    private readonly IRenderBackend _backend;
    private readonly List<Element> _elements = new();

    public LayoutProbe(EngineContext engine, IRenderBackend backend)
    {
        _engine = engine;
        _backend = backend;
    }

    private sealed record Element(Graphic Graphic, Canvas Canvas, string Path, string Screen, float Alpha, Rect Bounds, int Order)
    {
        public bool IsPlate => Graphic is Image { Type: ImageType.Sliced, Sprite: not null };
    }

    /// <summary>Everything that reads badly on screen now, one line each (empty when the screen is clean).</summary>
    public List<string> Problems()
    {
        Collect();
        var problems = new List<string>();
        var front = FrontIndex();
        CheckPlates(front, problems);
        CheckTexts(front, problems);
        CheckButtons(front, problems);
        return problems;
    }

    private void Collect()
    {
        _elements.Clear();
        // A raycast lays every canvas out for the present screen, as a drawn frame would.
        _engine.Events.RaycastAll(new Vector2(-1f, -1f));
        foreach (var canvas in _engine.Events.Canvases.ToArray())
            Walk(canvas, canvas.Transform, "");
    }

    private void Walk(Canvas canvas, Transform t, string path)
    {
        if (!t.GameObject.ActiveInHierarchy)
            return;
        foreach (var graphic in t.GameObject.GetComponents<Graphic>())
        {
            if (!graphic.Enabled || t is not RectTransform rt)
                continue;
            var alpha = CanvasGroup.AlphaAt(t) * graphic.Color.A;
            if (alpha < Visible)
                continue;
            var bounds = Bounds(canvas, rt, rt.Rect);
            // Scaled down to nothing (a bar shrinking away with its zombie) is not seen either.
            if (bounds.Width * bounds.Height < 1e-6f)
                continue;
            _elements.Add(new Element(graphic, canvas, path, path.Split('/')[0], alpha, bounds, _elements.Count));
        }
        foreach (var child in t.Children)
            Walk(canvas, child, path.Length == 0 ? child.GameObject.Name : path + "/" + child.GameObject.Name);
    }

    /// <summary>A local rectangle of <paramref name="rt"/> as an axis-aligned box in canvas units.</summary>
    private static Rect Bounds(Canvas canvas, RectTransform rt, Rect local)
    {
        var m = rt.LocalToWorld;
        var corners = new[]
        {
            Vector2.Transform(local.Min, m), Vector2.Transform(local.Max, m),
            Vector2.Transform(new Vector2(local.X, local.YMax), m), Vector2.Transform(new Vector2(local.XMax, local.Y), m),
        };
        var scale = canvas.RenderMode == RenderMode.WorldSpace ? 1f : canvas.ScaleFactor;
        var min = new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)) / scale;
        var max = new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)) / scale;
        return new Rect(min, max - min);
    }

    // Draw order index of the first element above the top-most dimming backdrop.
    private int FrontIndex()
    {
        var front = 0;
        foreach (var e in _elements)
        {
            if (IsBackdrop(e))
                front = e.Order + 1;
        }
        return front;
    }

    private bool IsBackdrop(Element e)
    {
        if (e.Graphic is not Image image || image.Type == ImageType.Sliced || e.Canvas.RenderMode == RenderMode.WorldSpace || e.Alpha < 0.3f)
            return false;
        var field = new Vector2(_engine.ScreenWidth, _engine.ScreenHeight) / e.Canvas.ScaleFactor;
        return e.Bounds.Width >= field.X * 0.95f && e.Bounds.Height >= field.Y * 0.95f;
    }

    private void CheckPlates(int front, List<string> problems)
    {
        var plates = _elements.Where(e => e.IsPlate && e.Canvas.RenderMode != RenderMode.WorldSpace).ToList();
        var modal = front > 0 ? _elements[front - 1].Screen : null;
        for (var i = 0; i < plates.Count; i++)
        {
            for (var j = i + 1; j < plates.Count; j++)
            {
                var (a, b) = (plates[i], plates[j]);
                var overlap = Intersection(a.Bounds, b.Bounds);
                if (overlap.X <= Slack || overlap.Y <= Slack)
                    continue;
                // Under a backdrop everything is dimmed and out of reach, and the popup with the backdrop covers it by design.
                if (a.Order < front && (b.Order < front || b.Screen == modal))
                    continue;
                // Within one screen a plate may sit on another (a button on its panel), but never half over it.
                if (a.Screen == b.Screen && (Contains(a.Bounds, b.Bounds) || Contains(b.Bounds, a.Bounds)))
                    continue;
                if (IsAllowed(a.Path, b.Path))
                    continue;
                problems.Add($"plates overlap: {a.Path} {Show(a.Bounds)} and {b.Path} {Show(b.Bounds)}");
            }
        }
    }

    private void CheckTexts(int front, List<string> problems)
    {
        foreach (var e in _elements)
        {
            if (e.Graphic is not Label label || label.Text.Length == 0)
                continue;
            var rt = label.RectTransform;
            var layout = label.Layout(_backend);
            var rect = rt.Rect;
            if (layout.Size.X > rect.Width + Slack || layout.Size.Y > rect.Height + Slack)
                problems.Add($"text spills: {e.Path} \"{Flat(layout.Text)}\" is {layout.Size.X:0}x{layout.Size.Y:0} in {rect.Width:0}x{rect.Height:0}");
            if (layout.FontSize < label.FontSize * SmallestShrink)
                problems.Add($"text shrunk unreadably: {e.Path} \"{Flat(label.Text)}\" at {layout.FontSize:0} of {label.FontSize:0}");
            var linePixels = LinePixels(e, layout.FontSize);
            if (linePixels < SmallestLinePixels * _engine.ScreenHeight / 960f)
                problems.Add($"text too small: {e.Path} \"{Flat(label.Text)}\" is {linePixels:0.0} px high");
            if (e.Canvas.RenderMode == RenderMode.WorldSpace)
                continue;
            var block = Bounds(e.Canvas, rt, Block(rect, label.Alignment, layout.Size));
            // Another screen's picture drawn over the text (a pointing finger, a plate) hides it. Under a backdrop the
            // popup's panels and what lies on them cover the dimmed screen by design; a loose picture (a finger) still hides it.
            foreach (var over in _elements.Where(p => p.Order > e.Order && p.Screen != e.Screen && p.Graphic is Image && !IsBackdrop(p)
                && p.Canvas.RenderMode != RenderMode.WorldSpace && (e.Order >= front || (!p.IsPlate && !OnAPlate(p)))))
            {
                var cover = Intersection(over.Bounds, block);
                if (cover.X > Slack && cover.Y > Slack)
                    problems.Add($"text covered: {e.Path} \"{Flat(label.Text)}\" under {over.Path}");
            }
            if (e.Order < front)
                continue;
            var backed = _elements.Any(p => p.Order < e.Order && p.Order >= front && p.Graphic is Image && !IsBackdrop(p)
                && p.Canvas.RenderMode != RenderMode.WorldSpace && Contains(p.Bounds, block));
            if (!backed && !AllowedBareText.Any(a => e.Path.StartsWith(a.Path, StringComparison.Ordinal)))
                problems.Add($"text on no plate: {e.Path} \"{Flat(label.Text)}\" at {Show(block)}");
        }
    }

    private bool OnAPlate(Element e) =>
        _elements.Any(q => q.IsPlate && q.Screen == e.Screen && q.Order < e.Order && Contains(q.Bounds, e.Bounds));

    private void CheckButtons(int front, List<string> problems)
    {
        var field = new Rect(0f, 0f, _engine.ScreenWidth, _engine.ScreenHeight);
        foreach (var e in _elements)
        {
            if (e.Order < front || e.Canvas.RenderMode == RenderMode.WorldSpace)
                continue;
            var selectable = e.Graphic.GameObject.GetComponents<Selectable>().FirstOrDefault(s => s.Enabled && s.TargetGraphic == e.Graphic);
            if (selectable is null || !selectable.Interactable || !CanvasGroup.InteractableAt(selectable.Transform))
                continue;
            var px = new Rect(e.Bounds.Min * e.Canvas.ScaleFactor, e.Bounds.Size * e.Canvas.ScaleFactor);
            if (px.X < field.X - 1f || px.Y < field.Y - 1f || px.XMax > field.XMax + 1f || px.YMax > field.YMax + 1f)
                problems.Add($"button outside the play field: {e.Path} {Show(e.Bounds)}");
            var hit = _engine.Events.RaycastTop(px.Center);
            if (hit is not { } h || !(h.GameObject.Transform == selectable.Transform || h.GameObject.Transform.IsChildOf(selectable.Transform)))
                problems.Add($"button covered: {e.Path} is under {(hit is { } top ? PathOf(top.GameObject.Transform) : "nothing")}");
        }
    }

    // A line's height on screen: canvas units times the canvas scale, or, on a world canvas, the canvas's own
    // scale through the main camera (a character popping in or shrinking away scales its canvas for a moment).
    private float LinePixels(Element e, float fontSize)
    {
        if (e.Canvas.RenderMode != RenderMode.WorldSpace)
            return Bounds(e.Canvas, e.Graphic.RectTransform, new Rect(0f, 0f, 0f, fontSize)).Height * e.Canvas.ScaleFactor;
        var camera = Camera.Main;
        var units = fontSize * e.Canvas.Transform.LocalScale.Y;
        return camera is null ? float.PositiveInfinity : units * _engine.ScreenHeight / (2f * camera.OrthographicSize);
    }

    private bool IsAllowed(string a, string b) => AllowedOverlaps.Any(x =>
        (Matches(a, x.A) && Matches(b, x.B)) || (Matches(b, x.A) && Matches(a, x.B)));

    private static bool Matches(string path, string prefix) => path.StartsWith(prefix, StringComparison.Ordinal);

    private string PathOf(Transform t) => _elements.FirstOrDefault(e => e.Graphic.Transform == t)?.Path ?? t.GameObject.Name;

    // The drawn block of a label in its local units: its alignment point of the rectangle is the same point of the block.
    private static Rect Block(Rect rect, TextAlignment alignment, Vector2 size)
    {
        var point = Label.AlignmentPoint(alignment);
        var anchor = rect.PointAt(point);
        return new Rect(anchor - point * size, size);
    }

    private static Vector2 Intersection(Rect a, Rect b) =>
        new(MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X), MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    private static string Show(Rect r) => $"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]";

    private static string Flat(string text) => text.Replace('\n', '|');
}
