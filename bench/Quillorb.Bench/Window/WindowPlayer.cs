/*
 * Drives the game by setting the engine's mouse state, one decision at a time. After drawing a
 * frame the bench names it with StateOf and then calls Act, which picks one action from what is on
 * screen. A tap spans two calls: Tap presses and sets _releaseNext, and the next Act releases
 * before it considers anything else. Waited spaces the taps on menus and popups, and _cooldown
 * holds back decisions after a tap, so the waits are right only if Act runs once per frame.
 */
using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Pegfall;

namespace Quillorb.Bench.Window;

using Camera = Quillorb.Engine.Rendering.Camera;

/// <summary>
/// A scripted player for the real window, one decision per frame (the window cannot be stepped from
/// outside): waits at the menu, starts, throws at random points while the hand is ready, closes tutorials,
/// skips shops, declines revives and continues after a result. Also names what each frame shows.
/// </summary>
internal sealed class WindowPlayer
{
    /// <summary>
    /// The fixed seed repeats the same sequence of draws on each run; a throw takes two, the aim
    /// and then the pause.
    /// </summary>
    private readonly Random _rng = new(7);
    private readonly int _menuFrames;
    private bool _releaseNext;
    private int _cooldown;
    private string _waitingFor = "";
    private int _waited;

    public WindowPlayer(int menuFrames) => _menuFrames = menuFrames;

    public int Throws { get; private set; }

    /// <summary>True from the tap on the menu's start until the menu is gone (the press, the click, the menu sliding away).</summary>
    public bool LeavingMenu { get; private set; }

    /// <summary>"start" (before the game scene), "menu", "play" or "popup".</summary>
    public static string StateOf(EngineContext engine)
    {
        // The service is checked before Services.UI is used, so a game scene whose UI is not up
        // yet still counts as "start".
        if (engine.Scenes.ActiveScene.BuildIndex != CoreConstants.Scene.GAME_LEVEL_INDEX || UIService.Instance is null)
            return "start";
        var ui = Services.UI;
        if (ui.Get<MainMenuUI>().ActiveSelf())
            return OtherPopupOpen(ui) ? "popup" : "menu";
        return OtherPopupOpen(ui) ? "popup" : "play";
    }

    private static bool OtherPopupOpen(IUIController ui) =>
        ui.Get<SettingsUI>().ActiveSelf() || ui.Get<TutorialUI>().ActiveSelf() || ui.Get<ReviveUI>().ActiveSelf()
        || ui.Get<WinUI>().ActiveSelf() || ui.Get<LooseUI>().ActiveSelf() || ui.Get<SkillShopUI>().ActiveSelf();

    /// <summary>Called once after each frame.</summary>
    public void Act(EngineContext engine)
    {
        // Done ahead of the early returns, so the flag also drops during a release or a cooldown.
        if (LeavingMenu && !(StateOf(engine) == "menu"))
            LeavingMenu = false;
        if (_releaseNext)
        {
            _releaseNext = false;
            engine.Input.SetMouseButton(0, false);
            return;
        }
        if (_cooldown > 0)
        {
            _cooldown--;
            return;
        }
        if (StateOf(engine) == "start")
            return;
        var ui = Services.UI;
        // Popups are handled before the menu because they can be open over it.
        if (ui.Get<SettingsUI>() is var settings && settings.ActiveSelf())
        {
            if (Waited("settings", 40))
                Tap(engine, settings.ButtonClose);
            return;
        }
        if (ui.Get<TutorialUI>().ActiveSelf())
        {
            if (Waited("tutorial", 140))
                Tap(engine, new Vector2(engine.ScreenWidth / 2f, engine.ScreenHeight * 0.6f));
            return;
        }
        if (ui.Get<ReviveUI>() is var revive && revive.ActiveSelf())
        {
            if (Waited("revive", 60))
                Tap(engine, revive.CloseButton);
            return;
        }
        if (ui.Get<WinUI>() is var win && win.ActiveSelf())
        {
            if (Waited("win", 240))
                Tap(engine, win.ButtonContinue);
            return;
        }
        if (ui.Get<LooseUI>() is var lose && lose.ActiveSelf())
        {
            if (Waited("lose", 240))
                Tap(engine, lose.ButtonContinue);
            return;
        }
        if (ui.Get<SkillShopUI>() is var shop && shop.ActiveSelf())
        {
            if (Waited("shop", 120))
                Tap(engine, shop.SkipButton);
            return;
        }
        if (ui.Get<MainMenuUI>() is var menu && menu.ActiveSelf())
        {
            if (Waited("menu", _menuFrames))
            {
                Tap(engine, menu.StartButton);
                LeavingMenu = true;
            }
            return;
        }
        // Back in play, so a popup that opens later starts its wait from zero.
        _waitingFor = "";
        var controller = GameController.Instance;
        var hand = InputHandler.Instance;
        if (EngineObject.Exists(controller) && controller!.CurrentPhase == GamePhase.Pegfall
            && hand is not null && hand.IsInputEnabled && hand.IsHandActive && Camera.Main is { } camera)
        {
            // The aim is a world x from -4 up to 4, so a draw of 0.75 gives 2; the mouse takes
            // screen positions, hence the conversion.
            var p = camera.WorldToScreenPoint(new Vector3((float)(_rng.NextDouble() * 8.0 - 4.0), 0f, 0f));
            Tap(engine, new Vector2(p.X, p.Y));
            Throws++;
            // Replaces the 5 set by Tap with 20 to 79; counting the release frame, throws are at
            // least 22 frames apart.
            _cooldown = 20 + _rng.Next(60);
        }
    }

    /// <summary>
    /// True on the last of the given number of calls under one name, the 40th for 40. The count
    /// then restarts, so a screen that stays open is tapped again after another full wait.
    /// </summary>
    private bool Waited(string what, int frames)
    {
        if (_waitingFor != what)
        {
            _waitingFor = what;
            _waited = 0;
        }
        if (++_waited < frames)
            return false;
        _waited = 0;
        return true;
    }

    private void Tap(EngineContext engine, Component? control)
    {
        if (control is null || !control.GameObject.ActiveInHierarchy || control.Transform is not RectTransform rect)
            return;
        var corners = rect.GetWorldCorners();
        // Relies on corners 0 and 2 being opposite, which makes their mean the centre.
        Tap(engine, (corners[0] + corners[2]) / 2f);
    }

    private void Tap(EngineContext engine, Vector2 screen)
    {
        engine.Input.SetMousePosition(screen);
        engine.Input.SetMouseButton(0, true);
        _releaseNext = true;
        _cooldown = 5;
    }
}
