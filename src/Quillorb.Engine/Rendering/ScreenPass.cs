namespace Quillorb.Engine.Rendering;

/// <summary>
/// A pass drawn after the world cameras, registered with <see cref="RenderSystem.AddScreenPass"/>
/// (one per UI canvas sorting order, the debug GUI last). Its callback opens and closes its own pass on
/// the back end (<see cref="IRenderBackend.BeginPass"/> with its canvas-to-pixel matrix, draws,
/// <see cref="IRenderBackend.EndPass"/>).
/// </summary>
public sealed class ScreenPass
{
    private readonly RenderSystem _owner;
    private int _sortKey;

    internal ScreenPass(RenderSystem owner, int sortKey, Action<IRenderBackend> draw, string name, long sequence)
    {
        _owner = owner;
        _sortKey = sortKey;
        DrawCallback = draw;
        Name = name;
        Sequence = sequence;
    }

    /// <summary>Passes draw in ascending key; equal keys in registration order. May change at any time.</summary>
    public int SortKey
    {
        get => _sortKey;
        set
        {
            if (_sortKey == value)
                return;
            _sortKey = value;
            _owner.MarkPassesUnsorted();
        }
    }

    public string Name { get; }

    /// <summary>Skipped while false.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>False once removed.</summary>
    public bool IsRegistered { get; internal set; } = true;

    internal Action<IRenderBackend> DrawCallback { get; }

    internal long Sequence { get; set; }

    internal bool BelongsTo(RenderSystem owner) => ReferenceEquals(_owner, owner);

    /// <summary>Unregisters the pass; further frames skip it. Safe to call twice.</summary>
    public void Remove() => _owner.RemoveScreenPass(this);

    public override string ToString() => $"ScreenPass {Name} ({SortKey})";
}
