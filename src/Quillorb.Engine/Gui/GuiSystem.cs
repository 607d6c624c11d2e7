using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;

namespace Quillorb.Engine.Gui;

/// <summary>
/// Runs the debug GUI as the last screen pass: calls <see cref="Component.OnGui"/> on every active, enabled
/// component that overrides it (creation order), then draws what they asked for, in call order, over
/// everything else.
/// </summary>
public sealed class GuiSystem
{
    /// <summary>Sort key of the GUI pass: after every canvas.</summary>
    public const int PassSortKey = int.MaxValue;

    private static readonly ConcurrentDictionary<Type, bool> s_overrides = new();
    private static readonly Color s_boxBackground = new(0.05f, 0.06f, 0.08f, 0.72f);
    private static readonly Color s_boxFrame = new(1f, 1f, 1f, 0.35f);
    private const float TitleSize = 16f;

    private readonly EngineContext _engine;
    private readonly GuiFrame _frame = new(0f, 0f);
    private readonly List<Component> _components = new();

    internal GuiSystem(EngineContext engine)
    {
        _engine = engine;
        engine.Render.AddScreenPass(PassSortKey, Draw, "debug gui");
    }

    /// <summary>False turns the whole debug GUI off (no OnGui calls, nothing drawn).</summary>
    public bool Enabled { get; set; } = true;

    private void Draw(IRenderBackend backend)
    {
        if (!Enabled)
            return;
        // One frame and one component list, reused: the pass runs every frame and must not allocate.
        var frame = _frame;
        frame.Reset(_engine.ScreenWidth, _engine.ScreenHeight);
        var previous = Gui.Frame;
        Gui.Frame = frame;
        try
        {
            // Room for every component there is: the list grows as the world does, not at the first frame
            // with more of them active than ever before.
            _components.EnsureCapacity(_engine.World.ComponentCount);
            _engine.World.FindAll(includeInactive: false, _components);
            foreach (var c in _components)
            {
                if (!c.IsActiveAndEnabled || !Overrides(c.GetType()))
                    continue;
                frame.ResetAreas();
                try
                {
                    c.OnGui();
                }
                catch (Exception e)
                {
                    _engine.ReportException(e, $"{c.GetType().Name}.gui on \"{c.DebugName}\"");
                }
            }
        }
        finally
        {
            Gui.Frame = previous;
            _components.Clear();
        }
        if (frame.Commands.Count == 0)
            return;
        var sx = _engine.ScreenWidth > 0 ? backend.ViewportWidth / (float)_engine.ScreenWidth : 1f;
        var sy = _engine.ScreenHeight > 0 ? backend.ViewportHeight / (float)_engine.ScreenHeight : 1f;
        backend.BeginPass(Matrix3x2.CreateScale(sx, sy));
        try
        {
            foreach (var cmd in frame.Commands)
            {
                if (cmd.IsBox)
                    DrawBox(backend, cmd);
                else
                    DrawText(backend, cmd.Rect, cmd.Text, cmd.Style.FontSize, cmd.Style.TextColor, cmd.Style.Bold, cmd.Style.Alignment);
            }
        }
        finally
        {
            backend.EndPass();
        }
    }

    private static void DrawBox(IRenderBackend backend, GuiCommand cmd)
    {
        var r = cmd.Rect;
        Fill(backend, r, s_boxBackground);
        const float t = 2f;
        Fill(backend, r with { Height = t }, s_boxFrame);
        Fill(backend, r with { Y = r.Y + r.Height - t, Height = t }, s_boxFrame);
        Fill(backend, r with { Width = t }, s_boxFrame);
        Fill(backend, r with { X = r.X + r.Width - t, Width = t }, s_boxFrame);
        if (cmd.Text.Length > 0)
            DrawText(backend, r with { Y = r.Y + 4f, Height = TitleSize }, cmd.Text, TitleSize, Color.White, true, TextAlignment.UpperCenter);
    }

    // The pass is y down; the unit quad's (0, 0) is its bottom-left, so it is flipped into place.
    private static void Fill(IRenderBackend backend, GuiRect r, Color color)
    {
        var m = Matrix3x2.CreateScale(r.Width, -r.Height) * Matrix3x2.CreateTranslation(r.X, r.Y + r.Height);
        backend.DrawQuad(new QuadDraw(Texture.White, Texture.White.Bounds, m) { Color = color });
    }

    private static void DrawText(IRenderBackend backend, GuiRect r, string text, float size, Color color, bool bold, TextAlignment alignment)
    {
        if (text.Length == 0)
            return;
        var i = (int)alignment;
        var anchor = new Vector2(r.X + r.Width * (i % 3) * 0.5f, r.Y + r.Height * (i / 3) * 0.5f);
        // Text space is y up; the pass is y down.
        var m = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(anchor);
        backend.DrawText(new TextDraw(text, size, m) { Color = color, Bold = bold, Alignment = alignment });
    }

    /// <summary>Looks <paramref name="type"/> up ahead (as a component of it is made), so its first frame on does not.</summary>
    internal static void Notice(Type type) => _ = Overrides(type);

    private static bool Overrides(Type type) => s_overrides.GetOrAdd(type, static t =>
    {
        var m = t.GetMethod(nameof(Component.OnGui), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    });
}
