/*
 * Builds ready-made views for the timeline and replay tests, chosen by a string key that theory
 * rows can carry. Make creates the object, adds and configures the view, and returns a record with
 * the view and two closures. Read and Sequence are evaluated on each call, so they give the
 * current value and the current sequence, not those at creation. Callers invoke Make inside
 * ViewScene.Run, as it creates engine objects.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

namespace Quillorb.Game.Tests.Views;

/// <summary>One view of each kind on its own object, with a reader of the property it animates.</summary>
internal sealed record ViewFixture(IViewUI View, Func<Vector2> Read, Func<Sequence?> Sequence)
{
    // Home (10, 20) as in the designers' usual translate: slide up 100 units into place.
    public static readonly Vector2 Home = new(10f, 20f);
    /// <summary>
    /// Corners of a 30-unit square, taken relative to home, so (30, 0) reads back as (40, 20). Four
    /// points make three legs, and the 0.75 s set in Make gives each leg 0.25 s.
    /// </summary>
    public static readonly Vector2[] PathPoints = [new(0f, 0f), new(30f, 0f), new(30f, 30f), new(0f, 30f)];

    public static ViewFixture Make(string kind, float delay = 0f, Ease ease = Ease.Linear)
    {
        switch (kind)
        {
            case "fade":
                {
                    var rt = ViewScene.Rect();
                    var group = rt.GameObject.AddComponent<CanvasGroup>();
                    var view = rt.GameObject.AddComponent<FadeUI>().Configure(delay, 1f, ease);
                    // Alpha travels in X with Y fixed at 0, so a fade can be compared by the same
                    // Vector2 checks as the other kinds.
                    return new ViewFixture(view, () => new Vector2(group.Alpha, 0f), () => view.Sequence);
                }
            case "rect":
                {
                    var rt = ViewScene.Rect();
                    var view = rt.GameObject.AddComponent<RectLerpUI>().Configure(new Vector2(100f, 50f), new Vector2(300f, 150f), delay, 1f, ease);
                    return new ViewFixture(view, () => rt.SizeDelta, () => view.Sequence);
                }
            case "scale":
                {
                    var rt = ViewScene.Rect();
                    // Passes no keys or duration, so the scale rows of the timeline tests rest on
                    // the defaults of ScaleUI and change with them.
                    var view = rt.GameObject.AddComponent<ScaleUI>().Configure(delay: delay, ease: ease);
                    return new ViewFixture(view, () => new Vector2(rt.LocalScale.X, rt.LocalScale.Y), () => view.Sequence);
                }
            case "translate":
                {
                    var rt = ViewScene.Rect(anchored: Home);
                    // Offsets from home, not positions: (10, 20) plus (0, -100) starts the slide
                    // at (10, -80), and a zero offset ends it at home.
                    var view = rt.GameObject.AddComponent<TranslateUI>().Configure(new Vector2(0f, -100f), Vector2.Zero, delay, 1f, ease);
                    return new ViewFixture(view, () => XY(rt.LocalPosition), () => view.Sequence);
                }
            case "translate plain":
                {
                    // A plain transform moves its local position.
                    var go = new GameObject("Plain");
                    go.Transform.LocalPosition = new Vector3(Home, 0f);
                    var view = go.AddComponent<TranslateUI>().Configure(new Vector2(0f, -100f), Vector2.Zero, delay, 1f, ease);
                    return new ViewFixture(view, () => XY(go.Transform.LocalPosition), () => view.Sequence);
                }
            case "path":
                {
                    var rt = ViewScene.Rect(anchored: Home);
                    var view = rt.GameObject.AddComponent<TranslateUI>().ConfigurePath(PathPoints, delay, 0.75f, ease);
                    return new ViewFixture(view, () => XY(rt.LocalPosition), () => view.Sequence);
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
