/*
 * Builds the control panel and score display and hands back the seven widgets that change or are
 * listened to. Build runs once and creates everything under one canvas through Rect, which Image,
 * Text and Slider all use for placement. No behaviour lives here: DemoDropper adds the listeners,
 * reads the slider and toggle, and writes the ring, the percentage, the gravity caption and the
 * score. Starting texts and values therefore have to agree with each other until DemoDropper first
 * writes them.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;

namespace Quillorb.Desktop.Demo;

/// <summary>
/// The screen canvas (1080 × 1920 reference): a score pill at the top, and a control panel at the bottom
/// with a radial countdown to the next drop, a gravity slider, an auto-drop toggle and a drop button.
/// </summary>
internal sealed class DemoHud
{
    public required Image Countdown { get; init; }
    public required Label CountdownText { get; init; }
    public required Slider Gravity { get; init; }
    public required Label GravityText { get; init; }
    public required Toggle AutoDrop { get; init; }
    public required Button Drop { get; init; }
    public required Label Score { get; init; }

    public static DemoHud Build(Camera camera)
    {
        var root = GameObject.CreateUi("HUD");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        canvas.WorldCamera = camera;
        var top = root.Transform;

        var panelColour = DemoArt.Panel.WithAlpha(0.92f);
        var panel = Image(top, "Panel", s_bottom, new Vector2(0f, 250f), new Vector2(1010f, 440f),
            DemoArt.Box(1010, 440, 36, panelColour, DemoArt.Darker(DemoArt.Panel, 0.2f).WithAlpha(0.92f), Color.FromHex("#4A5A8A")));
        // Image switches this off; the panel turns it on again so that a click between the
        // controls counts as over the UI and DemoDropper drops no ball.
        panel.RaycastTarget = true;

        // The countdown ring: a dim track, the brass sweep over it, the percentage inside.
        var ringAt = new Vector2(-330f, 275f);
        Image(top, "Ring track", s_bottom, ringAt, new Vector2(224f, 224f), DemoArt.Ring(110, 84)).Color = DemoArt.Navy.WithAlpha(0.9f);
        // Same sprite, place and size as the track, so the sweep covers it exactly as it fills.
        var ring = Image(top, "Ring", s_bottom, ringAt, new Vector2(224f, 224f), DemoArt.Ring(110, 84));
        ring.Color = DemoArt.Brass;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        // DemoDropper overwrites the fill and the percentage text on each of its updates.
        ring.FillAmount = 0f;
        var ringText = Text(top, "Ring value", s_bottom, ringAt, new Vector2(180f, 80f), "0%", 50f, DemoArt.Text, bold: true);
        Text(top, "Ring caption", s_bottom, ringAt + new Vector2(0f, -150f), new Vector2(300f, 50f), "next drop", 34f, DemoArt.Muted);

        // Gravity slider.
        var gravityText = Text(top, "Gravity caption", s_bottom, new Vector2(160f, 420f), new Vector2(520f, 50f), "gravity x1.0", 36f, DemoArt.Text);
        var slider = Slider(top, new Vector2(160f, 360f), new Vector2(500f, 60f));

        // Auto-drop toggle.
        var toggleRect = Rect(top, "Auto drop", s_bottom, new Vector2(-60f, 225f), new Vector2(72f, 72f));
        // Added directly, because the Image helper would switch RaycastTarget off, and this box is
        // the part of the toggle meant to take the click. The button's face below is made the same
        // way.
        var box = toggleRect.GameObject.AddComponent<Image>();
        box.Sprite = DemoArt.Box(72, 72, 16, Color.FromHex("#3C4A73"), Color.FromHex("#2B3659"), Color.FromHex("#6B7BB0"));
        var check = Image(toggleRect, "Check", s_centre, Vector2.Zero, new Vector2(56f, 56f), DemoArt.Check(56));
        check.Color = DemoArt.Green;
        var toggle = toggleRect.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        // DemoDropper polls IsOn on each update, so auto drop runs from the start without a change
        // event.
        toggle.SetIsOnWithoutNotify(true);
        Text(top, "Auto drop caption", s_bottom, new Vector2(90f, 225f), new Vector2(200f, 60f), "auto drop", 36f, DemoArt.Text).Alignment = TextAlignment.MiddleLeft;

        // Drop button.
        var buttonRect = Rect(top, "Drop button", s_bottom, new Vector2(340f, 225f), new Vector2(290f, 112f));
        var face = buttonRect.GameObject.AddComponent<Image>();
        face.Sprite = DemoArt.Box(290, 112, 30, Color.FromHex("#5FD678"), Color.FromHex("#3FA957"), Color.FromHex("#2A7A3E"), shadow: true);
        var button = buttonRect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // The number is plain text; the count itself is the 5 that DemoDropper.DropFive passes to
        // Volley.
        var buttonText = Text(buttonRect, "Label", s_centre, new Vector2(0f, 4f), new Vector2(260f, 80f), "DROP 5", 48f, new Color(1f, 1f, 1f, 1f), bold: true);
        buttonText.Alignment = TextAlignment.MiddleCenter;

        Text(top, "Hint", s_bottom, new Vector2(0f, 78f), new Vector2(980f, 44f), "click the board to drop a ball  -  F11: fullscreen", 30f, DemoArt.Muted);

        // Score pill, top right.
        var pill = Image(top, "Score pill", s_topRight, new Vector2(-170f, -70f), new Vector2(300f, 84f),
            DemoArt.Box(300, 84, 42, DemoArt.Panel.WithAlpha(0.92f), DemoArt.Darker(DemoArt.Panel, 0.2f).WithAlpha(0.92f), DemoArt.Brass));
        // A child of the pill, centred on it, so it moves with the pill when that is placed
        // elsewhere.
        var score = Text(pill.RectTransform, "Score", s_centre, Vector2.Zero, new Vector2(280f, 70f), "score 0", 40f, DemoArt.Glow, bold: true);

        return new DemoHud
        {
            Countdown = ring,
            CountdownText = ringText,
            Gravity = slider,
            GravityText = gravityText,
            AutoDrop = toggle,
            Drop = button,
            Score = score,
        };
    }

    /// <summary>
    /// Anchors are fractions of the parent's size, and positions are offsets from them in canvas
    /// units. That is why the score pill, anchored at the top right, uses negative offsets to come
    /// inward.
    /// </summary>
    private static readonly Vector2 s_bottom = new(0.5f, 0f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_topRight = new(1f, 1f);

    /// <summary>
    /// Creates the track, fill and handle first, then adds the Slider component to their common
    /// parent and connects them.
    /// </summary>
    private static Slider Slider(Transform parent, Vector2 at, Vector2 size)
    {
        var rect = Rect(parent, "Gravity", s_bottom, at, size);
        var track = Image(rect, "Track", s_centre, Vector2.Zero, new Vector2(size.X, 22f), DemoArt.Box((int)size.X, 22, 11, DemoArt.Navy, DemoArt.Navy, Color.FromHex("#4A5A8A")));
        // Lets the pointer hit the bar itself, since the fill and the handle keep the helper's
        // setting of off.
        track.RaycastTarget = true;
        var fillArea = Rect(rect, "Fill Area", s_centre, Vector2.Zero, new Vector2(size.X - 8f, 14f));
        var fill = Image(fillArea, "Fill", s_centre, Vector2.Zero, Vector2.Zero, DemoArt.Box((int)size.X, 14, 7, DemoArt.Lighter(DemoArt.Brass, 0.2f), DemoArt.Brass, DemoArt.Darker(DemoArt.Brass, 0.3f)));
        // Replaces the point anchors set by Rect with a stretch over the whole fill area. Its own
        // size is zero, so without this the fill would have no extent.
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = Vector2.One;
        // 40 narrower than the slider, which leaves 20 at each end: a width of 500 gives the
        // handle 460 to travel.
        var handleArea = Rect(rect, "Handle Area", s_centre, Vector2.Zero, new Vector2(size.X - 40f, size.Y));
        var handle = Image(handleArea, "Handle", s_centre, Vector2.Zero, new Vector2(60f, 60f), DemoArt.Disc(26, shadow: true));
        handle.Color = DemoArt.Ivory;
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // The value goes unchanged into each ball's GravityScale, so a minimum above 0 keeps the
        // balls falling. The start value 1 lies (1 - 0.3) / 2.7, about 26%, along the bar.
        slider.MinValue = 0.3f;
        slider.MaxValue = 3f;
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    /// <summary>
    /// Equal minimum and maximum anchors tie the rectangle to a point, so SizeDelta is its real
    /// size and does not vary with the parent's. The cast relies on CreateUi giving the object a
    /// RectTransform.
    /// </summary>
    private static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = (RectTransform)GameObject.CreateUi(name, parent).Transform;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return rt;
    }

    private static Image Image(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Sprite sprite)
    {
        var image = Rect(parent, name, anchor, at, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        // Off by default here so that decorations do not catch clicks meant for the controls; the
        // panel and the slider track turn it back on.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Leaves the alignment at the label's own default; callers that need another set it on the
    /// returned label.
    /// </summary>
    private static Label Text(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, string text, float fontSize, Color color, bool bold = false)
    {
        var label = Rect(parent, name, anchor, at, size).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        return label;
    }
}
