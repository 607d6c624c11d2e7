using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;

/// <summary>The debug test object for the dissolve keys: a glowing crystal whose animator dissolves it out and in.</summary>
public static class DissolveContent
{
    /// <summary>Seconds of each dissolve.</summary>
    public const float DissolveSeconds = 0.8f;

    private static readonly Lazy<Sprite> s_crystal = new(PaintCrystal);

    /// <summary>Paints the crystal on the calling thread, if no other thread has.</summary>
    public static void PaintArtAhead() => _ = s_crystal.Value;

    /// <summary>
    /// Builds the test object at <paramref name="position"/> under <paramref name="parent"/> (a template parent makes a
    /// template). With <paramref name="overlay"/> it is drawn only while that debug overlay is open.
    /// </summary>
    public static GameObject Build(Vector3 position, Transform? parent = null, GameDebugHUD? overlay = null)
    {
        var go = parent is null ? new GameObject("Dissolve Test") : GameObject.CreateChild("Dissolve Test", parent);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = s_crystal.Value;
        renderer.SortingLayerId = GameLayers.Effects;
        renderer.Material = Material.CreateDissolve("Dissolve Test");
        go.AddComponent<Animator>().Controller = Controller();
        go.AddComponent<Dissolve>();
        if (overlay is not null)
        {
            renderer.Enabled = false;
            var gate = go.AddComponent<ShownWithDebugOverlay>();
            gate._overlay = overlay;
            gate._renderer = renderer;
        }
        return go;
    }

    /// <summary>Shown → (DissolveOut) gone → (DissolveIn) shown; either trigger works from any state.</summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("Dissolve Test");
        var shown = controller.AddState("Shown", Hold("Shown", 1f));
        var outState = controller.AddState("DissolveOut", Fade("DissolveOut", 1f, 0f));
        var inState = controller.AddState("DissolveIn", Fade("DissolveIn", 0f, 1f));
        controller.DefaultState = shown;
        controller.AddAnyStateTransition(outState, "DissolveOut");
        controller.AddAnyStateTransition(inState, "DissolveIn");
        return controller;
    }

    private static AnimationClip Fade(string name, float from, float to) =>
        new AnimationClip(name, loop: false, length: DissolveSeconds).Float<SpriteRenderer>("", SetAmount, Interpolation.Smooth,
            new Keyframe<float>(0f, from), new Keyframe<float>(DissolveSeconds, to));

    private static AnimationClip Hold(string name, float amount) =>
        new AnimationClip(name, loop: false, length: 0.1f).Float<SpriteRenderer>("", SetAmount, Interpolation.Step, new Keyframe<float>(0f, amount));

    private static void SetAmount(SpriteRenderer renderer, float amount) => renderer.Material.SetFloat(Material.DissolveAmount, amount);

    private static Sprite PaintCrystal()
    {
        const int size = 128;
        using var gem = new Painter(size, size);
        gem.FillPolygon([new Vector2(64f, 14f), new Vector2(98f, 56f), new Vector2(64f, 114f), new Vector2(30f, 56f)],
            Paint.Linear(Color.FromHex("#D9C4FF"), Color.FromHex("#6A3FD0"), new Vector2(40f, 20f), new Vector2(90f, 110f)));
        gem.FillPolygon([new Vector2(64f, 14f), new Vector2(98f, 56f), new Vector2(64f, 56f)], Color.FromHex("#FFFFFF").WithAlpha(0.35f));
        gem.Outline(3f, Color.FromHex("#3B2180"));
        using var p = new Painter(size, size);
        p.RadialGlow(64f, 64f, 60f, Color.FromHex("#A06BFF").WithAlpha(0.45f), 2f);
        p.DrawPainter(gem, 0, 0);
        return p.ToSprite(size / 1.2f, name: "dissolve crystal");
    }
}
