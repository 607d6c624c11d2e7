using Quillorb.Engine.Objects;
using Quillorb.Engine.Time;
using Quillorb.Engine.UI;

/// <summary>The settings popup; the game stands still while it is open.</summary>
public sealed class SettingsUI : PopupUI
{
    [Authored] private Button? _buttonClose;
    [Authored] private Button? _buttonContinue;
    [Authored] private Button? _buttonExit;

    internal void Bind(Button buttonClose, Button buttonContinue, Button buttonExit)
    {
        _buttonClose = buttonClose;
        _buttonContinue = buttonContinue;
        _buttonExit = buttonExit;
    }

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        _buttonClose?.OnClick.AddListener(OnClose);
        _buttonContinue?.OnClick.AddListener(OnClose);
        _buttonExit?.OnClick.AddListener(OnExit);
    }

    public override void Show()
    {
        base.Show();
        GameTime.TimeScale = 0f;
        _buttonExit?.GameObject.SetActive(!UIService.Instance.Get<MainMenuUI>().ActiveSelf());
    }

    public void OnClose()
    {
        GameTime.TimeScale = 1f;
        GameEvents.OnUIButtonClick?.Invoke();
        Hide();
    }

    public void OnExit()
    {
        OnClose();
        Services.Game.Context.Restart();
    }

    // The switches live in the sound and vibration services; until those exist the popup offers none.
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
