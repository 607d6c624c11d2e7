using Quillorb.Engine.Hosting;

namespace Quillorb.Engine.Rendering;

/// <summary>
/// Draws a frame (step 8, after <see cref="EngineContext.RunFrame"/>): every enabled world camera by
/// ascending depth (each one pass of its visible renderers, sorted), then the screen passes by ascending
/// sort key. The frame is cleared to the background of the first camera drawn.
/// </summary>
public sealed partial class RenderSystem
{
    private readonly EngineContext _engine;
    private readonly List<ScreenPass> _screenPasses = new();
    private long _passSequence;
    private bool _passesSorted = true;

    internal RenderSystem(EngineContext engine)
    {
        _engine = engine;
    }

    /// <summary>Clear colour when no camera is enabled.</summary>
    public Color FallbackClearColor { get; set; } = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>The registered screen passes, in draw order.</summary>
    public IReadOnlyList<ScreenPass> ScreenPasses
    {
        get
        {
            SortPasses();
            return _screenPasses;
        }
    }

    /// <summary>
    /// Registers a pass drawn after the world, ordered by <paramref name="sortKey"/> (ties in registration
    /// order). <paramref name="draw"/> runs once per frame inside <see cref="Draw"/> and brackets its own
    /// drawing with BeginPass/EndPass. Remove it with <see cref="ScreenPass.Remove"/>.
    /// </summary>
    public ScreenPass AddScreenPass(int sortKey, Action<IRenderBackend> draw, string name = "screen")
    {
        ArgumentNullException.ThrowIfNull(draw);
        ArgumentNullException.ThrowIfNull(name);
        var pass = new ScreenPass(this, sortKey, draw, name, _passSequence++);
        _screenPasses.Add(pass);
        _passesSorted = false;
        return pass;
    }

    /// <summary>
    /// Registers a removed pass of this system again with <paramref name="sortKey"/>, enabled, and ordered as
    /// a pass registered now; a registered pass is left as it is.
    /// </summary>
    internal void AddScreenPassAgain(ScreenPass pass, int sortKey)
    {
        if (pass.IsRegistered)
            return;
        if (!pass.BelongsTo(this))
            throw new ArgumentException($"The pass \"{pass.Name}\" belongs to another render system.", nameof(pass));
        pass.IsRegistered = true;
        pass.Enabled = true;
        pass.SortKey = sortKey;
        pass.Sequence = _passSequence++;
        _screenPasses.Add(pass);
        _passesSorted = false;
    }

    /// <summary>Grows the pass list now so <paramref name="more"/> passes can be added without growing it.</summary>
    internal void KeepRoomForPasses(int more) => _screenPasses.EnsureCapacity(_screenPasses.Count + more);

    internal void RemoveScreenPass(ScreenPass pass)
    {
        if (!pass.IsRegistered)
            return;
        pass.IsRegistered = false;
        _screenPasses.Remove(pass);
    }

    internal void MarkPassesUnsorted() => _passesSorted = false;

    /// <summary>
    /// Draws one frame on <paramref name="backend"/>: Begin, the world cameras, the screen passes, End.
    /// An exception inside one pass is reported and the frame goes on.
    /// </summary>
    public void Draw(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _engine.MakeCurrent();
        backend.Begin(ClearColor());
        HandAheadTo(backend);
        DrawCameras(backend);
        SortPasses();
        // Index loop over a count taken now: a pass that registers another must not change this frame.
        var count = _screenPasses.Count;
        for (var i = 0; i < count && i < _screenPasses.Count; i++)
        {
            var pass = _screenPasses[i];
            if (!pass.Enabled)
                continue;
            try
            {
                pass.DrawCallback(backend);
            }
            catch (Exception e)
            {
                _engine.ReportException(e, $"screen pass {pass.Name}");
            }
        }
        backend.End();
    }

    private void SortPasses()
    {
        if (_passesSorted)
            return;
        // Insertion sort: few passes, stable, no allocation.
        for (var i = 1; i < _screenPasses.Count; i++)
        {
            var item = _screenPasses[i];
            var j = i - 1;
            while (j >= 0 && ComparePasses(_screenPasses[j], item) > 0)
            {
                _screenPasses[j + 1] = _screenPasses[j];
                j--;
            }
            _screenPasses[j + 1] = item;
        }
        _passesSorted = true;
    }

    private static int ComparePasses(ScreenPass a, ScreenPass b)
    {
        var c = a.SortKey.CompareTo(b.SortKey);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
