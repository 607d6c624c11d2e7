using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.UI;

/// <summary>
/// Draws canvases as screen passes after the world: one pass per enabled root canvas, keyed by its sorting
/// order (equal orders in enable order). World-space canvases come first, through the main camera, so
/// screen UI always covers them. Inside a canvas, objects draw in hierarchy order, later siblings on top.
/// </summary>
internal static class UiRenderer
{
    /// <summary>World-space canvases sort below every screen canvas but after the world cameras.</summary>
    internal const int WorldSpaceKeyBase = int.MinValue / 2;

    private const string PassNamePrefix = "canvas ";

    internal static void AddPass(EngineContext engine, Canvas canvas)
    {
        if (canvas._pass is { IsRegistered: true })
            return;
        // A canvas switched on again (a reused copy's) takes its last pass back, as the last of its key.
        if (canvas._pass is { } kept && kept.BelongsTo(engine.Render) && kept.Name.AsSpan(PassNamePrefix.Length).SequenceEqual(canvas.DebugName))
        {
            engine.Render.AddScreenPassAgain(kept, SortKey(canvas));
            return;
        }
        canvas._pass = NewPass(engine, canvas);
    }

    /// <summary>Makes the canvas's pass unregistered, for its first enable to take back as a new pass.</summary>
    internal static void MakePassAhead(EngineContext engine, Canvas canvas)
    {
        canvas._pass = NewPass(engine, canvas);
        canvas._pass.Remove();
    }

    // Apart, so the draw callback's captures are only allocated when a pass is really made.
    private static ScreenPass NewPass(EngineContext engine, Canvas canvas)
        => engine.Render.AddScreenPass(SortKey(canvas), backend => Draw(engine, canvas, backend), PassNamePrefix + canvas.DebugName);

    // The pass is kept (unregistered) for the canvas's next enable.
    internal static void RemovePass(Canvas canvas) => canvas._pass?.Remove();

    internal static int SortKey(Canvas canvas)
        => canvas.RenderMode == RenderMode.WorldSpace ? WorldSpaceKeyBase + canvas.SortingOrder : canvas.SortingOrder;

    /// <summary>Screen pixels (origin bottom-left) to play-field pixels (origin top-left).</summary>
    internal static Matrix3x2 ScreenToPixels(EngineContext engine, IRenderBackend backend)
    {
        var sx = engine.ScreenWidth > 0 ? backend.ViewportWidth / (float)engine.ScreenWidth : 1f;
        var sy = engine.ScreenHeight > 0 ? backend.ViewportHeight / (float)engine.ScreenHeight : 1f;
        return Matrix3x2.CreateScale(sx, -sy) * Matrix3x2.CreateTranslation(0f, backend.ViewportHeight);
    }

    private static void Draw(EngineContext engine, Canvas canvas, IRenderBackend backend)
    {
        if (canvas._destroyed || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            return;
        canvas.RefreshLayout();
        Matrix3x2 view;
        if (canvas.RenderMode == RenderMode.WorldSpace)
        {
            if (engine.Events.WorldPointer is not { } wp || !wp.TryGetWorldView(backend.ViewportWidth, backend.ViewportHeight, out view))
                return;
        }
        else
        {
            view = ScreenToPixels(engine, backend);
        }
        backend.BeginPass(view);
        try
        {
            var context = canvas._drawContext ??= new UiDrawContext();
            context.Reset(backend);
            DrawNode(engine, canvas.Transform, context);
        }
        finally
        {
            backend.EndPass();
        }
    }

    private static void DrawNode(EngineContext engine, Transform t, UiDrawContext context)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        var alpha = context.Alpha;
        var extra = context.Extra;
        foreach (var c in go._components)
        {
            if (c._destroyed || !c.Enabled)
                continue;
            if (c is CanvasGroup g)
                context.Alpha *= g.Alpha;
            else if (c is Selectable { IsPressed: true } s && s.PressedScale != 1f && t is RectTransform rt)
            {
                var center = Vector2.Transform(rt.Rect.Center, rt.LocalToWorld);
                context.Extra = Matrix3x2.CreateScale(s.PressedScale, center) * context.Extra;
            }
        }
        if (context.Alpha > 0f)
        {
            foreach (var c in go._components)
            {
                if (c is not Graphic graphic || c._destroyed || !c.Enabled)
                    continue;
                try
                {
                    graphic.Draw(context);
                }
                catch (Exception e)
                {
                    engine.ReportException(e, $"drawing {c.GetType().Name} on \"{c.DebugName}\"");
                }
            }
            var children = t.Children;
            for (var i = 0; i < children.Count; i++)
                DrawNode(engine, children[i], context);
        }
        context.Alpha = alpha;
        context.Extra = extra;
    }
}
