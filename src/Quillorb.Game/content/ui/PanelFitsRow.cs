using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>
/// Keeps a panel as tall as what it shows: when its last row is hidden (the settings' exit button, in the
/// menu) the panel is shorter by that row, and its content, laid from the top, stays centred with it.
/// </summary>
public sealed class PanelFitsRow : Component
{
    [Authored] private RectTransform? _panel;
    [Authored] private GameObject? _row;
    [Authored] private float _fullHeight;
    [Authored] private float _rowHeight;

    internal void Configure(RectTransform panel, GameObject row, float rowHeight)
    {
        _panel = panel;
        _row = row;
        _fullHeight = panel.SizeDelta.Y;
        _rowHeight = rowHeight;
    }

    protected override void OnLateUpdate()
    {
        if (_panel is null || _row is null)
            return;
        var height = _row.ActiveSelf ? _fullHeight : _fullHeight - _rowHeight;
        if (_panel.SizeDelta.Y != height)
            _panel.SizeDelta = _panel.SizeDelta with { Y = height };
    }
}
