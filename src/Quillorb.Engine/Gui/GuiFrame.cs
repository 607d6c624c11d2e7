namespace Quillorb.Engine.Gui;

/// <summary>The state of one GUI pass: the commands so far and the stack of layout areas.</summary>
internal sealed class GuiFrame
{
    private readonly Stack<(GuiRect Area, float Cursor)> _areas = new();

    public GuiFrame(float width, float height) => CurrentArea = new GuiRect(0f, 0f, width, height);

    public List<GuiCommand> Commands { get; } = new();

    public GuiRect CurrentArea { get; private set; }

    /// <summary>Empties the frame for a new pass over a screen of this size.</summary>
    public void Reset(float width, float height)
    {
        Commands.Clear();
        _areas.Clear();
        CurrentArea = new GuiRect(0f, 0f, width, height);
        CursorY = 0f;
    }

    public float CursorY { get; set; }

    public int Depth => _areas.Count;

    public GuiRect Absolute(GuiRect r) => r with { X = CurrentArea.X + r.X, Y = CurrentArea.Y + r.Y };

    public void PushArea(GuiRect absolute)
    {
        _areas.Push((CurrentArea, CursorY));
        CurrentArea = absolute;
        CursorY = 0f;
    }

    public void PopArea()
    {
        if (_areas.Count == 0)
            throw new InvalidOperationException("EndArea without a matching BeginArea.");
        (CurrentArea, CursorY) = _areas.Pop();
    }

    /// <summary>Closes areas a component left open, so one component's slip does not shift the next.</summary>
    public void ResetAreas()
    {
        while (_areas.Count > 0)
            PopArea();
        CursorY = 0f;
    }
}
