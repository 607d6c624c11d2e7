/*
 * Ties three toggles to the sound, music and vibration settings and freezes game time while the
 * popup is open. Init copies the services' values into the toggles and then hooks the handlers,
 * which write a change back to its service. Show sets the time scale to 0; Hide is not overridden
 * here, so whoever closes the popup must set it back to 1, as OnClose does.
 */
using Code.Audio;
using Game.Systems.VibrationSystem;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.Time;
using Quillorb.Engine.UI;

/// <summary>The settings popup: the sound, music and vibration switches; the game stands still while it is open.</summary>
public sealed class SettingsUI : PopupUI
{
    [Authored] private Toggle? _toogleSounds;
    [Authored] private Toggle? _toogleMusic;
    [Authored] private Toggle? _toogleVibration;
    [Authored] private Button? _buttonClose;
    [Authored] private Button? _buttonContinue;
    [Authored] private Button? _buttonExit;

    internal void Bind(Toggle toogleSounds, Toggle toogleMusic, Toggle toogleVibration, Button buttonClose, Button buttonContinue,
        Button buttonExit)
    {
        _toogleSounds = toogleSounds;
        _toogleMusic = toogleMusic;
        _toogleVibration = toogleVibration;
        _buttonClose = buttonClose;
        _buttonContinue = buttonContinue;
        _buttonExit = buttonExit;
    }

    internal Toggle? ToogleSounds => _toogleSounds;
    internal Toggle? ToogleMusic => _toogleMusic;
    internal Toggle? ToogleVibration => _toogleVibration;
    internal Button? ButtonClose => _buttonClose;
    internal Button? ButtonContinue => _buttonContinue;
    internal Button? ButtonExit => _buttonExit;

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        // Shown as stored at launch; the listeners come after, so this writes nothing back.
        _toogleSounds?.SetIsOnWithoutNotify(Services.Sound.SoundEnabled);
        _toogleMusic?.SetIsOnWithoutNotify(Services.Sound.SongEnabled);
        _toogleVibration?.SetIsOnWithoutNotify(Services.Vibration.VibrationAvailable);
        _toogleSounds?.OnValueChanged.AddListener(OnSounds);
        _toogleMusic?.OnValueChanged.AddListener(OnMusic);
        _toogleVibration?.OnValueChanged.AddListener(OnVibration);
        _buttonClose?.OnClick.AddListener(OnClose);
        // Close and continue share one handler, so both resume time and raise the same click.
        _buttonContinue?.OnClick.AddListener(OnClose);
        _buttonExit?.OnClick.AddListener(OnExit);
    }

    public override void Show()
    {
        base.Show();
        GameTime.TimeScale = 0f;
        // Exit restarts the game context, so it is offered only away from the main menu: with the
        // menu active this is SetActive(false). It is set again on every Show because the menu may
        // have opened or closed since.
        _buttonExit?.GameObject.SetActive(!Services.UI.Get<MainMenuUI>().ActiveSelf());
    }

    public void OnClose()
    {
        GameTime.TimeScale = 1f;
        GameEvents.OnUIButtonClick?.Invoke();
        Hide();
    }

    public void OnExit()
    {
        // Closing first puts the time scale back to 1 and hides the popup before the restart
        // begins.
        OnClose();
        Services.Game.Context.Restart();
    }

    // The click is raised before the switch changes, so turning sounds off still plays its toggle sound.
    public void OnSounds(bool on)
    {
        GameEvents.OnSettingsToggleClick?.Invoke();
        Services.Sound.SoundEnabled = on;
        // Logs the value read back from the service, not the argument.
        Log.Info(Invariant.Format("Toogle sounds: {0}", Services.Sound.SoundEnabled));
    }

    public void OnMusic(bool on)
    {
        // As in OnSounds, the click goes out before the setting changes, so its listeners still
        // run under the old value.
        GameEvents.OnSettingsToggleClick?.Invoke();
        Services.Sound.SongEnabled = on;
        Log.Info(Invariant.Format("Toogle music: {0}", Services.Sound.SongEnabled));
    }

    public void OnVibration(bool on)
    {
        GameEvents.OnSettingsToggleClick?.Invoke();
        Services.Vibration.VibrationAvailable = on;
        Log.Info(Invariant.Format("Toogle vibration: {0}", Services.Vibration.VibrationAvailable));
    }
}
