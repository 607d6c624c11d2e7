using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

/// <summary>
/// The view animations of the screen templates, laid on the objects the templates built (found by name):
/// popups fade their backdrop and pop their panel in, bars slide in, call-to-action buttons pulse.
/// Things that appear overshoot a little and settle. The pop's ease is fixed, so the overshoot is in its keys.
/// </summary>
public static class ScreenViews
{
    public const float BackdropFade = 0.3f;
    public const float PopDuration = 0.48f;

    /// <summary>A quick uniform pop: hidden for the first step (while the backdrop darkens), then over and back.</summary>
    public static readonly Vector2[] PopKeys = [new(0f, 0f), new(1.1f, 1.1f), new(0.96f, 0.96f), new(1f, 1f)];

    /// <summary>A softer pop for the sad news.</summary>
    public static readonly Vector2[] SoftPopKeys = [new(0f, 0f), new(1.06f, 1.06f), new(0.98f, 0.98f), new(1f, 1f)];

    /// <summary>A gentle breath for buttons that want the tap.</summary>
    public static readonly Vector2[] PulseKeys = [new(1f, 1f), new(PulsePeak, PulsePeak), new(1f, 1f)];

    /// <summary>The largest scale of a breath.</summary>
    public const float PulsePeak = 1.06f;

    public static void MainMenu(GameObject root)
    {
        // The menu slides its panels itself; the views only add the marker's pop and the button's breath.
        Pop(Child(root, "ContentTop", "ActProgress", "Handle"), ScaleUI.DefaultKeys(), 0.35f, 0.5f);
        Pulse(Child(root, "ContentBottom", "StartButton"), delay: 0.9f, duration: 1.2f);
    }

    public static void SkillShop(GameObject root)
    {
        FadeIn(Child(root, "Backdrop"), 0f, BackdropFade);
        for (var i = 0; i < 3; i++)
            Pop(Child(root, "Card" + (i + 1)), PopKeys, 0.08f * (i + 1), PopDuration);
        FadeIn(Child(root, "SkipButton"), 0.6f, 0.35f);
    }

    public static void Win(GameObject root)
    {
        FadeIn(Child(root, "Backdrop"), 0f, BackdropFade);
        // The win gets the full squash and stretch.
        Pop(Child(root, "Panel"), ScaleUI.DefaultKeys(), 0f, 0.6f);
        Pulse(Child(root, "Panel", "ContinueButton"), delay: 0.9f, duration: 1f);
        GemHop(Child(root, "Panel", "Reward", "Gem"), delay: 1.2f);
    }

    public static void Loose(GameObject root)
    {
        FadeIn(Child(root, "Backdrop"), 0f, BackdropFade);
        Pop(Child(root, "Panel"), SoftPopKeys, 0f, PopDuration);
        Pulse(Child(root, "Panel", "ContinueButton"), delay: 1.2f, duration: 1.4f);
        GemHop(Child(root, "Panel", "Reward", "Gem"), delay: 1.6f);
    }

    public static void Revive(GameObject root)
    {
        FadeIn(Child(root, "Backdrop"), 0f, BackdropFade);
        Pop(Child(root, "Panel"), PopKeys, 0f, PopDuration);
        Pop(Child(root, "Panel", "Countdown"), ScaleUI.DefaultKeys(), 0.2f, 0.5f);
        Pulse(Child(root, "Panel", "BuyButton"), delay: 0.7f, duration: 1f);
        // Declining is offered a moment later, so the offer is read first.
        FadeIn(Child(root, "Panel", "CloseButton"), 1f, 0.4f);
    }

    public static void CoinsBar(GameObject root) => SlideIn(Child(root, "Coins"), new Vector2(-440f, 0f), 0f, 0.45f);

    public static void GemsBar(GameObject root) => SlideIn(Child(root, "Gems"), new Vector2(0f, 220f), 0f, 0.45f);

    public static void LevelBar(GameObject root)
    {
        var level = Child(root, "Level");
        FadeIn(level, 0f, 0.4f);
        SlideIn(level, new Vector2(0f, 160f), 0f, 0.4f);
    }

    public static void Tutorial(GameObject root)
    {
        // Unscaled like every fade, so the hint shows even if the game is paused under it.
        FadeIn(root.Transform, 0f, 0.25f);
        for (var i = 0; root.Transform.Find("Step" + i) is { } step; i++)
            Pop(step, SoftPopKeys, 0.05f, 0.4f);
    }

    /// <summary>Fades the object (and everything below it) in.</summary>
    public static FadeUI FadeIn(Transform target, float delay, float duration)
    {
        if (target.GameObject.GetComponent<CanvasGroup>() is null)
            target.GameObject.AddComponent<CanvasGroup>();
        return target.GameObject.AddComponent<FadeUI>().Configure(delay, duration);
    }

    /// <summary>Pops the object's scale through <paramref name="keys"/>.</summary>
    public static ScaleUI Pop(Transform target, Vector2[] keys, float delay, float duration)
        => target.GameObject.AddComponent<ScaleUI>().Configure((Vector2[])keys.Clone(), delay, duration);

    /// <summary>Breathes the object's scale over and over while its screen is shown; the delay is the rest between breaths.</summary>
    public static ScaleUI Pulse(Transform target, float delay, float duration)
        => target.GameObject.AddComponent<ScaleUI>().Configure((Vector2[])PulseKeys.Clone(), delay, duration, isLoop: true, ignoreDuration: true);

    /// <summary>Slides the object in from <paramref name="from"/> (an offset from its place), past its place a little and back.</summary>
    public static TranslateUI SlideIn(Transform target, Vector2 from, float delay, float duration = 0.55f)
    {
        var overshoot = -Vector2.Normalize(from) * MathF.Min(18f, from.Length() * 0.05f);
        return target.GameObject.AddComponent<TranslateUI>().ConfigurePath([from, overshoot, Vector2.Zero], delay, duration);
    }

    /// <summary>
    /// A small hop of a reward icon, again and again: the blinker's start is the icon's anchored position and its
    /// finish a local one, so it is worked out from the icon's place in its parent.
    /// </summary>
    public static UIBlink GemHop(Transform icon, float delay)
    {
        var rt = (RectTransform)icon;
        var parent = ((RectTransform)rt.Parent!).Rect;
        var anchorPoint = parent.PointAt(rt.AnchorMin) + (parent.PointAt(rt.AnchorMax) - parent.PointAt(rt.AnchorMin)) * rt.Pivot;
        var local = anchorPoint + rt.AnchoredPosition;
        return icon.GameObject.AddComponent<UIBlink>().Configure(rt, rt.AnchoredPosition, local + new Vector2(0f, 18f), delay, 0.3f);
    }

    private static Transform Child(GameObject root, params string[] path)
    {
        var t = root.Transform;
        foreach (var name in path)
            t = t.Find(name) ?? throw new InvalidOperationException($"Screen template \"{root.Name}\" has no \"{name}\" under \"{t.GameObject.Name}\".");
        return t;
    }
}
