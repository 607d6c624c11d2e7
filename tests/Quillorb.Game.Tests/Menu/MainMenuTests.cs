/*
 * Drives the main menu inside a fully launched game and checks what it shows, what its buttons do
 * and how it hands over to a level and takes over again. Each test launches its own game through
 * MenuGame on a stored level, advances it by frames or seconds, and compares hero, camera, panels,
 * bars and events with scene constants or the menu's own target positions. Timing is part of what
 * is checked: states are asserted part-way through a move and again after it, so changing the
 * length of a slide, walk or zoom can break the waits here.
 */
using System.Numerics;
using Quillorb.Engine.Input;
using Quillorb.Engine.Rendering;
using Quillorb.Gameplay.Pegfall;
using static Quillorb.Game.Tests.Menu.MenuGame;

namespace Quillorb.Game.Tests.Menu;

public sealed class MainMenuTests
{
    private static readonly Vector3 s_menuView = new(-2f, 13f, -10f);
    private const float MenuSize = 6f;

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each axis, and leaves room for the
    /// rounding of moves that have run to their end.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Level_two_opens_on_the_menu_with_the_level_name_line_colour_and_act_and_the_scene_staged()
    {
        using var game = Launch(levelIndex: 1, levelNumber: 2);
        var menu = TheMenu;
        Assert.True(menu.ActiveSelf());
        Assert.False(Services.Game.Context.IsPlay);
        Assert.Equal("Rusty Gate", menu.LevelName!.Text);
        Assert.Equal(Color.FromHex("#5AA9E6"), menu.LevelLine!.Color);
        Assert.Equal("Act 2/5", menu.LevelProgressText!.Text);
        Assert.Equal(1f, menu.LevelProgress!.Value);
        Assert.Equal(MenuTemplates.HandlePositions()[1], menu.LevelHandle!.LocalPosition.X, 3);
        Assert.True(Services.UI.Get<GemsBarUI>().ActiveSelf());
        Assert.False(Services.UI.Get<CoinsBarUI>().ActiveSelf());
        // Only X and Y come from the template; Z is taken from the shooting position, so the walk
        // between the two points keeps its depth.
        AssertNear(MenuTemplates.HeroWalkingPosition with { Z = menu.HeroShootingPosition.Z }, TheHero.Transform.Position);
        AssertNear(s_menuView, CameraPosition);
        // Compared exactly, since no zoom has run yet; after a zoom the tests compare the size to
        // three decimals.
        Assert.Equal(MenuSize, CameraSize);
    }

    [Fact]
    public void Level_one_starts_at_once_without_the_menu()
    {
        using var game = Launch(levelIndex: 0, levelNumber: 1);
        Assert.False(TheMenu.ActiveSelf());
        Assert.True(Services.Game.Context.IsPlay);
    }

    /// <summary>
    /// The act is the level index modulo five, counted from zero on the slider and from one in the
    /// text: index 13 gives 13 % 5 = 3, so slider value 3, handle position 3 and "Act 4/5". Index 0
    /// is stored with number 2, not with the number 1 that starts a level without the menu.
    /// </summary>
    [Theory]
    [InlineData(0, "Act 1/5", 0)]
    [InlineData(4, "Act 5/5", 4)]
    [InlineData(5, "Act 1/5", 0)]
    [InlineData(13, "Act 4/5", 3)]
    public void Acts_follow_the_level_index_round_and_round(int levelIndex, string text, int act)
    {
        using var game = Launch(levelIndex, levelNumber: levelIndex + 2);
        Assert.Equal(text, TheMenu.LevelProgressText!.Text);
        Assert.Equal(act, TheMenu.LevelProgress!.Value);
        Assert.Equal(MenuTemplates.HandlePositions()[act], TheMenu.LevelHandle!.LocalPosition.X, 3);
    }

    [Fact]
    public void Start_clicks_then_walks_the_hero_zooms_the_camera_back_and_starts_the_level()
    {
        using var game = Launch(levelIndex: 1, levelNumber: 2);
        var menu = TheMenu;
        var walking = TheHero.Transform.Position;
        var shooting = menu.HeroShootingPosition;
        // One log takes all three events, so their order is checked too. The click entry reads the
        // hero's X as the event is raised, which shows that he has not set off yet; the manhole
        // entry reads IsPlay, which shows that the event comes before the level starts. NaN
        // arguments are logged as True.
        var log = new List<string>();
        Action click = () => log.Add("click at " + TheHero.Transform.Position.X.ToString("0.00"));
        Action<bool, float> background = (on, speed) => log.Add($"background {on} {float.IsNaN(speed)}");
        Action<bool, float> manhole = (on, d) => log.Add($"manhole {on} {float.IsNaN(d)} playing {Services.Game.Context.IsPlay}");
        GameEvents.OnUIButtonClick += click;
        GameEvents.OnAnimateBackground += background;
        GameEvents.OnAnimateManhole += manhole;
        // Once the panels have slid in, a tap on the button: pressed one frame, clicked on release.
        game.Host.StepSeconds(0.6f);
        game.Host.Tap(CentreOf(menu.StartButton!));
        game.Host.Step(2);
        Assert.Equal(["click at " + walking.X.ToString("0.00"), "background False True"], log);
        // The bars swap at once; the panels take half a second to leave.
        Assert.False(Services.UI.Get<GemsBarUI>().ActiveSelf());
        Assert.True(Services.UI.Get<CoinsBarUI>().ActiveSelf());
        Assert.True(menu.ActiveSelf());
        game.Host.StepSeconds(0.55f);
        Assert.False(menu.ActiveSelf());
        Assert.False(Services.UI.HasOpenedPopups);

        // About 1.05 seconds after the click the walk is over but play has not begun; the next
        // half second must bring the start. The two checks together bracket the moment, so a start
        // that is too early fails as well as one that is too late.
        game.Host.StepSeconds(0.5f);
        AssertNear(shooting, TheHero.Transform.Position);
        Assert.False(Services.Game.Context.IsPlay);
        game.Host.StepSeconds(0.5f);
        Assert.True(Services.Game.Context.IsPlay);
        Assert.Equal(["click at " + walking.X.ToString("0.00"), "background False True", "manhole False True playing False"], log);
        Assert.True(Services.UI.Get<GameUI>().ActiveSelf());

        // The camera is checked last because its zoom may still be running when play begins.
        game.Host.StepSeconds(1.1f);
        AssertNear(GameScene.CameraPosition, CameraPosition);
        Assert.Equal(GameScene.CameraSize, CameraSize, 3);
    }

    [Fact]
    public void Without_a_camera_controller_the_walks_throw_and_the_level_does_not_start()
    {
        using var game = Launch(levelIndex: 1, levelNumber: 2, cameraController: false);
        game.Run(() =>
        {
            // The position is compared exactly after the throw, so the controller must be looked
            // up before the hero is moved at all.
            var before = TheHero.Transform.Position;
            TheMenu.Hide();
            var error = Assert.Throws<InvalidOperationException>(TheMenu.MoveAndShow);
            Assert.Equal("No CameraController on main camera found", error.Message);
            Assert.Equal(before, TheHero.Transform.Position);

            error = Assert.Throws<InvalidOperationException>(TheMenu.PrepareToFight);
            Assert.Equal("No CameraController on main camera found", error.Message);
            Assert.False(Services.Game.Context.IsPlay);
        });
    }

    [Fact]
    public void Win_continue_walks_the_hero_back_zooms_in_and_opens_the_menu()
    {
        using var game = Launch(levelIndex: 1, levelNumber: 2);
        var menu = TheMenu;
        game.Run(menu.OnStartButtonClicked);
        // Long enough for the whole start sequence, walk and zoom included, so the way back begins
        // from a settled battle view.
        game.Host.StepSeconds(3f);
        Assert.True(Services.Game.Context.IsPlay);
        AssertNear(menu.HeroShootingPosition, TheHero.Transform.Position);

        game.Run(menu.MoveAndShow);
        // At 0.4 seconds the hero must still stand at the shooting point with the menu closed: the
        // way back begins with a pause. By 1.6 seconds he has arrived and the menu is open, and
        // the camera gets another half second to settle.
        game.Host.StepSeconds(0.4f);
        AssertNear(menu.HeroShootingPosition, TheHero.Transform.Position);
        Assert.False(menu.ActiveSelf());
        game.Host.StepSeconds(1.2f);
        AssertNear(menu.HeroWalkingPosition, TheHero.Transform.Position);
        Assert.True(menu.ActiveSelf());
        Assert.True(Services.UI.Get<GemsBarUI>().ActiveSelf());
        game.Host.StepSeconds(0.5f);
        AssertNear(s_menuView, CameraPosition);
        Assert.Equal(MenuSize, CameraSize, 3);
    }

    [Fact]
    public void H_slides_the_panels_out_and_keeps_the_menu_open_and_S_slides_them_back()
    {
        using var game = Launch(levelIndex: 1, levelNumber: 2);
        var menu = TheMenu;
        game.Host.StepSeconds(1f);
        game.Host.PressKey(Key.H);
        game.Host.StepSeconds(1f);
        // Unlike the start button, which leaves the menu inactive once its panels are gone, the
        // key only moves them out, so S can bring them back.
        Assert.True(menu.ActiveSelf());
        // The top panel is compared in local coordinates and the bottom one in world coordinates;
        // the out and home values are kept in the same two spaces and can't be swapped.
        Assert.Equal(menu.TopPositionOutY, menu.ContentTop!.LocalPosition.Y, 2);
        Assert.Equal(menu.BottomPositionOutY, menu.ContentBottom!.Position.Y, 2);
        Assert.False(Services.UI.Get<GemsBarUI>().ActiveSelf());

        game.Host.PressKey(Key.S);
        game.Host.StepSeconds(1f);
        Assert.Equal(menu.HeaderPosition.Y, menu.ContentTop.LocalPosition.Y, 2);
        Assert.Equal(menu.FooterPosition.Y, menu.ContentBottom.Position.Y, 2);
        Assert.True(Services.UI.Get<GemsBarUI>().ActiveSelf());
    }

    [Fact]
    public void Panels_come_in_from_beyond_the_screen_edges()
    {
        using var game = Launch(levelIndex: 1, levelNumber: 2);
        var menu = TheMenu;
        // A single frame catches the slide near its beginning. The bottom panel's upper edge rests
        // at 60 + 400 = 460, so below 160 means at least 300 px still to rise; the top panel's
        // lower edge rests at 1920 - 190 - 480 = 1250, so above 1550 means at least 300 px still
        // to drop.
        game.Host.Step();
        // Early in the slide both panels are still far from home, coming from beyond their edges.
        Assert.True(menu.ContentBottom!.GetWorldCorners()[1].Y < 60f + 400f - 300f);
        Assert.True(menu.ContentTop!.GetWorldCorners()[0].Y > 1920f - 190f - 480f + 300f);
        game.Host.StepSeconds(0.6f);
        Assert.Equal(menu.HeaderPosition.Y, menu.ContentTop.LocalPosition.Y, 2);
        Assert.Equal(menu.FooterPosition.Y, menu.ContentBottom.Position.Y, 2);
        // Home is where the layout put them: hanging 190 px from the top edge, standing 60 px off the bottom one.
        Assert.Equal(1920f - 190f, menu.ContentTop.GetWorldCorners()[1].Y, 1);
        Assert.Equal(60f, menu.ContentBottom.GetWorldCorners()[0].Y, 1);
    }

    [Fact]
    public void A_second_battle_press_completes_the_first_shake_before_starting_again()
    {
        using var game = Launch(levelIndex: 1, levelNumber: 2);
        var menu = TheMenu;
        var clicks = 0;
        Action click = () => clicks++;
        GameEvents.OnUIButtonClick += click;
        game.Run(() => menu.BattleButton!.OnClick.Invoke());
        var first = menu.BattleIconAnimation!;
        // Five frames leave the first shake unfinished. No frame runs between the second press and
        // the check, so it is the press itself that completes the old animation.
        game.Host.Step(5);
        game.Run(() => menu.BattleButton!.OnClick.Invoke());
        Assert.True(first.IsComplete);
        Assert.NotSame(first, menu.BattleIconAnimation);
        Assert.Equal(2, clicks);
        game.Host.StepSeconds(0.6f);
        Assert.True(menu.BattleIconAnimation!.IsComplete);
    }

    [Fact]
    public void Left_and_right_only_raise_the_click()
    {
        using var game = Launch(levelIndex: 1, levelNumber: 2);
        var clicks = 0;
        Action click = () => clicks++;
        GameEvents.OnUIButtonClick += click;
        game.Run(() =>
        {
            TheMenu.LeftButton!.OnClick.Invoke();
            TheMenu.RightButton!.OnClick.Invoke();
        });
        Assert.Equal(2, clicks);
        // The click count alone would not show a button that also closes the menu.
        Assert.True(TheMenu.ActiveSelf());
    }
}
