using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// Draws a debug-only object (the dissolve test crystal) only while the debug overlay is open, so a player
/// never takes it for something in the game. The object keeps running; only its drawing follows the overlay.
/// </summary>
public sealed class ShownWithDebugOverlay : Component
{
    [Authored] internal GameDebugHUD? _overlay;
    [Authored] internal Renderer? _renderer;

    protected override void OnLateUpdate()
    {
        if (_renderer is null)
            return;
        var shown = EngineObject.Exists(_overlay) && _overlay!.Visible;
        if (_renderer.Enabled != shown)
            _renderer.Enabled = shown;
    }
}
