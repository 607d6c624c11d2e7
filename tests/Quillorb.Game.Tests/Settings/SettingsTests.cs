/*
 * Drives the settings popup inside a hosted game and checks what its toggles and buttons do to the
 * stored switches, the sound and vibration services, the time scale and the loaded scene. Each
 * test builds its own GameTestHost and starts it, stepping on to the game scene where the in-game
 * buttons matter. Input goes through game.Run, and the host is stepped wherever a sound, an
 * animation or a scene load has to finish before the next assert. Services, events and time are
 * statics, so the tests read them only after the host has started.
 */
using Code.Audio;
using Game.Systems.VibrationSystem;
using Quillorb.Engine.Diagnostics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Storage;
using Quillorb.Engine.Time;
using Quillorb.Engine.UI;

namespace Quillorb.Game.Tests.Settings;

public sealed class SettingsTests
{
    /// <summary>
    /// Looked up again on each use, so it follows the game now running instead of holding a popup
    /// from an earlier test or scene.
    /// </summary>
    private static SettingsUI Popup => Services.UI.Get<SettingsUI>();

    [Fact]
    public void The_toggles_show_the_switches_as_stored_at_launch_and_write_nothing_back()
    {
        var folder = GameTestHost.NewDataFolder();
        Directory.CreateDirectory(folder);
        // The switches are written and committed before a host is built on the same folder, so the
        // game meets them as a previous session's save.
        var store = new KeyValueStore(Path.Combine(folder, GamePlatform.SaveFileName));
        store.SetInt("SOUND_ENABLED", 0);
        // The toggles themselves write only 0 or 1. A 2 shows as off, and finding it untouched at
        // the end proves that showing the toggle stored nothing, since a write-back would have
        // left 0.
        store.SetInt("SONG_ENABLED", 2);
        store.SetInt("Vibration_Enabled", 1);
        store.Commit();
        using var log = new LogCapture();
        var clicks = 0;
        try
        {
            using var game = new GameTestHost(folder);
            // Attached before Start, so a click raised while the popup takes its initial state
            // would be counted too.
            game.Run(() => GameEvents.OnSettingsToggleClick += () => clicks++);
            game.Start();

            Assert.False(Popup.ToogleSounds!.IsOn);
            Assert.False(Popup.ToogleMusic!.IsOn);
            Assert.True(Popup.ToogleVibration!.IsOn);
            Assert.Equal(0, clicks);
            Assert.DoesNotContain(log.MessagesAt(LogLevel.Info), m => m.StartsWith("Toogle", StringComparison.Ordinal));
            // The fallback 99 keeps a missing key from passing for a stored value.
            Assert.Equal(2, GamePlatform.Store.GetInt("SONG_ENABLED", 99));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("sounds")]
    [InlineData("music")]
    [InlineData("vibration")]
    public void A_toggle_raises_its_click_before_the_switch_changes_then_stores_and_logs_it(string which)
    {
        using var log = new LogCapture();
        using var game = new GameTestHost().Start();
        // Picks the toggle, a reader for the switch behind it and its storage key. The reader asks
        // the service rather than the toggle, so the asserts see the effect and not just the
        // widget.
        var (toggle, read, key) = which switch
        {
            "sounds" => (Popup.ToogleSounds!, (Func<bool>)(() => SoundService.Instance!.SoundEnabled), "SOUND_ENABLED"),
            "music" => (Popup.ToogleMusic!, () => SoundService.Instance!.SongEnabled, "SONG_ENABLED"),
            _ => (Popup.ToogleVibration!, (Func<bool>)(() => VibrationService.Instance!.VibrationAvailable), "Vibration_Enabled"),
        };
        var seenAtClick = new List<bool>();
        // Samples the service at the moment of the click. As the event comes before the change,
        // switching off records true and switching on records false, which gives [true, false]
        // below.
        Action onClick = () => seenAtClick.Add(read());
        GameEvents.OnSettingsToggleClick += onClick;
        // The first change must be to off: the switches start on in a new data folder, as the
        // first sampled value of true confirms.
        game.Run(() => toggle.IsOn = false);
        Assert.False(read());
        Assert.Equal(0, GamePlatform.Store.GetInt(key, 99));
        game.Run(() => toggle.IsOn = true);
        Assert.True(read());
        Assert.Equal(1, GamePlatform.Store.GetInt(key, 99));

        Assert.Equal([true, false], seenAtClick);
        var lines = log.MessagesAt(LogLevel.Info).Where(m => m.StartsWith("Toogle", StringComparison.Ordinal));
        Assert.Equal([$"Toogle {which}: False", $"Toogle {which}: True"], lines);
    }

    [Fact]
    public void Switching_sounds_off_still_plays_the_toggle_sound_and_switching_them_on_plays_none()
    {
        using var game = new GameTestHost().Start();
        var sound = SoundService.Instance!;
        game.Run(() => Popup.ToogleSounds!.IsOn = false);
        // The click is raised while sound is still enabled, so one of the ten sources is taken and
        // nine stay free.
        Assert.Equal(9, sound.FreeSourceCount(SfxType.SettingsToggle));

        // A second lets that sound end and its source return. Otherwise the count of ten below
        // could not tell a silent switch-on from a leftover sound.
        game.Host.StepSeconds(1f);
        game.Run(() => Popup.ToogleSounds!.IsOn = true);
        Assert.Equal(10, sound.FreeSourceCount(SfxType.SettingsToggle));
    }

    [Fact]
    public void Switching_music_off_silences_it_at_once()
    {
        using var game = new GameTestHost().Start();
        var music = SoundService.Instance!.BackgroundMusicSource!;
        Assert.Equal(0.5f, music.Volume);
        game.Run(() => Popup.ToogleMusic!.IsOn = false);
        // Music is muted through its volume while the source keeps playing, so both are checked.
        Assert.Equal(0f, music.Volume);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_settings_button_opens_the_popup_and_stops_time_and_a_second_press_closes_it_without_a_click()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        var button = Services.UI.Get<SettingsPanelUI>().ButtonSettings!;
        var clicks = 0;
        Action onClick = () => clicks++;
        GameEvents.OnUIButtonClick += onClick;
        game.Run(() => button.OnClick.Invoke());
        Assert.True(Popup.ActiveSelf());
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(Services.UI.HasOpenedPopups);

        // The popup gets thirty steps to settle before the second press, then thirty more to
        // finish closing before it is checked as inactive.
        game.Host.Step(30);
        game.Run(() => button.OnClick.Invoke());
        game.Host.Step(30);
        Assert.False(Popup.ActiveSelf());
        Assert.Equal(1f, GameTime.TimeScale);
        // The counter spans both presses, so neither opening nor closing by this button may raise
        // the click.
        Assert.Equal(0, clicks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_exit_button_is_offered_only_while_the_main_menu_is_not_on_screen(bool menuOpen, bool exitShown)
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        // The menu is put in its state before the popup is shown, because the exit button is
        // checked straight after Show with no step between.
        game.Run(() =>
        {
            if (menuOpen)
                Services.UI.Get<MainMenuUI>().Show();
            else
                Services.UI.Get<MainMenuUI>().Hide();
        });
        game.Host.Step(5);
        game.Run(() => Popup.Show());
        Assert.Equal(exitShown, Popup.ButtonExit!.GameObject.ActiveSelf);

        // The panel ends the same way under its last shown button, whether the exit row is there or not.
        game.Host.Step();
        var panel = (RectTransform)Popup.Transform.Find("Panel")!;
        var last = (RectTransform)(exitShown ? Popup.ButtonExit : Popup.ButtonContinue!).Transform;
        var panelBottom = panel.GetWorldCorners()[0].Y;
        var lastBottom = last.GetWorldCorners()[0].Y;
        // Corners are world positions, so the gap is divided by the canvas scale to get layout
        // units: a gap of 230 at scale 2 would count as 115.
        var scale = Popup.Transform.GetComponentInParent<Canvas>()!.ScaleFactor;
        Assert.Equal(115f, (lastBottom - panelBottom) / scale, 1);
        // Without the exit row the panel must shrink by exactly that row's height, which is what
        // keeps the bottom gap equal in both cases.
        Assert.Equal(exitShown ? 1100f : 1100f - SettingsTemplates.ExitRowHeight, panel.Rect.Height, 1);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("continue")]
    public void Close_and_continue_restart_time_raise_the_click_and_close(string which)
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        game.Run(() => Popup.Show());
        game.Host.Step(10);
        var clicks = 0;
        Action onClick = () => clicks++;
        GameEvents.OnUIButtonClick += onClick;
        var button = which == "close" ? Popup.ButtonClose! : Popup.ButtonContinue!;
        game.Run(() => button.OnClick.Invoke());
        game.Host.Step(60);

        Assert.Equal(1, clicks);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(Popup.ActiveSelf());
    }

    [Fact]
    public void Exit_closes_the_popup_with_a_click_and_reloads_the_game_scene()
    {
        using var game = new GameTestHost().Start().StepToGameScene();
        // The reload is recognised by identity: the scene keeps its index, but its first root
        // object must be a different one afterwards.
        var oldRoot = game.LoadedScene(4)!.RootObjects[0];
        game.Run(() => Popup.Show());
        var clicks = 0;
        Action onClick = () => clicks++;
        GameEvents.OnUIButtonClick += onClick;
        game.Run(() => Popup.ButtonExit!.OnClick.Invoke());

        Assert.Equal(1, clicks);
        Assert.Equal(1f, GameTime.TimeScale);
        // While the scene is being replaced it may be absent or still have no roots, so both are
        // ruled out before the first root is compared.
        game.StepUntil(() => game.LoadedScene(4) is { } s && s.RootObjects.Count > 0 && s.RootObjects[0] != oldRoot, 120);
        game.Host.Step(60);
        Assert.False(Popup.ActiveSelf());
        Assert.False(EngineObject.Exists(oldRoot));
    }

    [Fact]
    public void After_restarts_of_the_game_scene_each_event_still_plays_one_sound_and_one_pulse()
    {
        var haptics = new Quillorb.Engine.Platform.NullHaptics();
        using var game = new GameTestHost();
        // The options must be set before Start for the game to use this haptics object. They
        // repeat the host's own data folder because they replace the whole options object.
        game.Options = new GameOptions { DataFolder = game.DataFolder, Haptics = haptics };
        game.Start().StepToGameScene();
        // Two restarts make a repeated subscription visible: a listener added again by each scene
        // load would answer one event three times, leaving seven free sources instead of nine.
        for (var i = 0; i < 2; i++)
        {
            var oldRoot = game.LoadedScene(4)!.RootObjects[0];
            game.Run(() => Services.Game.Context.Restart());
            game.StepUntil(() => game.LoadedScene(4) is { } s && s.RootObjects.Count > 0 && s.RootObjects[0] != oldRoot, 120);
            game.Host.Step(10);
        }
        // Sounds left from the restarts end here, and the pulse count is read afterwards, so only
        // the single click below is measured.
        game.Host.StepSeconds(1f);
        var pulses = haptics.Count;

        game.Run(() => GameEvents.OnUIButtonClick?.Invoke());

        Assert.Equal(9, SoundService.Instance!.FreeSourceCount(SfxType.Click));
        Assert.Equal(pulses + 1, haptics.Count);
        Assert.True(haptics.Initialised);
    }
}
