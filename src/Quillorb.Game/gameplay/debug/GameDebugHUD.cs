/*
 * Draws a text overlay of the battle's counters while it is toggled on. Creation finds the two
 * controllers and sets the starting visibility, the update flips that flag on F1, and the GUI pass
 * turns the strings from Lines into labels and gaps. Nothing is cached between passes, so each one
 * shows the controllers' current values.
 */
using Quillorb.Engine.Gui;
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Text;

namespace Quillorb.Gameplay.Pegfall;

/// <summary>F1 shows and hides a box with the battle flow's counters. It only reads.</summary>
public sealed class GameDebugHUD : Component
{
    internal static readonly GuiRect BoxRect = new(10f, 10f, 800f, 800f);

    [Authored] internal GameController? _game;
    [Authored] internal ConveyorController? _conveyor;
    [Authored] internal bool _showOnStart;

    private bool _visible;
    private readonly GuiStyle _label = new();

    public bool Visible => _visible;

    protected override void OnCreated()
    {
        // An authored reference wins; the scene is searched only for a missing one. If the search
        // finds none, the field stays null and OnGui draws nothing.
        if (_game is null)
            _game = GameObject.FindObjectOfType<GameController>();
        if (_conveyor is null)
            _conveyor = GameObject.FindObjectOfType<ConveyorController>();
        _visible = _showOnStart;
        _label.TextColor = new Color(1f, 1f, 1f, 1f);
        _label.FontSize = 40f;
    }

    protected override void OnUpdate()
    {
        if (GameInput.GetKeyDown(Key.F1))
            _visible = !_visible;
    }

    protected override void OnGui()
    {
        // Tested on every pass, as a controller can be gone after creation; the null-forgiving
        // arguments to Lines rely on it. Returning before BeginArea also keeps it paired with
        // EndArea.
        if (!_visible || !EngineObject.Exists(_game) || !EngineObject.Exists(_conveyor))
            return;
        Gui.Box(BoxRect, "Debug HUD");
        Gui.BeginArea(BoxRect);
        Gui.Space(20f);
        foreach (var line in Lines(_game!, _conveyor!))
        {
            if (line is null)
                Gui.Space(4f);
            else
                Gui.Label(line, _label);
        }
        Gui.EndArea();
    }

    /// <summary>The overlay's lines in order; null stands for a 4 px gap.</summary>
    internal static IEnumerable<string?> Lines(GameController game, ConveyorController conveyor)
    {
        // Runs lazily: each counter is read when the drawing loop asks for its line.
        yield return Invariant.Format("Phase: {0}", game.CurrentPhase);
        yield return Invariant.Format("CombatPaused: {0}", game.CombatPaused);
        yield return Invariant.Format("AttemptsLeft: {0}", game.AttemptsLeft);
        yield return null;
        yield return Invariant.Format("Spawned: {0}   Delivered: {1}", game.Spawned, game.Delivered);
        yield return null;
        yield return Invariant.Format("Conveyor Queued: {0}", conveyor.StoredCount);
        yield return Invariant.Format("Conveyor In\u2011Flight: {0}", conveyor.InFlightCount);
    }
}
