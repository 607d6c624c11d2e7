using Quillorb.Engine.UI;

/// <summary>The settings popup; the game stands still while it is open.</summary>
public sealed class SettingsUI : PopupUI
{
    public override void Init(Canvas canvas) => base.Init(canvas);

    public override void Show() => base.Show();

    public void OnClose() => Hide();

    public void OnExit() => OnClose();

    public void OnSounds(bool on)
    {
    }

    public void OnMusic(bool on)
    {
    }

    public void OnVibration(bool on)
    {
    }
}
