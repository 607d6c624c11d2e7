/*
 * Makes one button both open and close the settings popup: Init hooks the button to OnSettings,
 * which checks whether the popup is active and then hides or shows it.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.Time;
using Quillorb.Engine.UI;

/// <summary>The always-present layer with the settings button.</summary>
public sealed class SettingsPanelUI : BaseCanvasUI
{
    [Authored] private Button? _buttonSettings;

    internal void Bind(Button buttonSettings) => _buttonSettings = buttonSettings;

    internal Button? ButtonSettings => _buttonSettings;

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        _buttonSettings?.OnClick.AddListener(OnSettings);
    }

    public void OnSettings()
    {
        var popup = Services.UI.Get<SettingsUI>();
        if (popup.ActiveSelf())
        {
            // SettingsUI does not override Hide, so the time its Show stopped is started again
            // here.
            GameTime.TimeScale = 1f;
            popup.Hide();
        }
        else
        {
            popup.Show();
        }
    }
}
