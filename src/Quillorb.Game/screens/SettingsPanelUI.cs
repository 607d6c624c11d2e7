using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>The always-present layer with the settings button.</summary>
public sealed class SettingsPanelUI : BaseCanvasUI
{
    [Authored] private Button? _buttonSettings;

    public override void Init(Canvas canvas) => base.Init(canvas);

    public void OnSettings()
    {
    }
}
