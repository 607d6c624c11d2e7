using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.UI;
using static UiKit;

/// <summary>
/// The screen templates, built by code as a designer would lay them out on a 1080 × 1920 canvas.
/// Each template is saved active, so a screen's creation hook has run before the service calls Init.
/// </summary>
public static class ScreenTemplates
{
    public static GameUI Game() => HudTemplates.Game();

    public static CoinsBarUI CoinsBar() => HudTemplates.CoinsBar();

    public static GemsBarUI GemsBar() => HudTemplates.GemsBar();

    public static LevelBarUI LevelBar() => HudTemplates.LevelBar();

    public static SettingsPanelUI SettingsPanel() => SettingsTemplates.SettingsPanel();

    public static MainMenuUI MainMenu() => MenuTemplates.MainMenu();

    public static SettingsUI Settings() => SettingsTemplates.Settings();

    public static WinUI Win() => HudTemplates.Win();

    public static LooseUI Loose() => HudTemplates.Loose();

    public static ReviveUI Revive() => HudTemplates.Revive();

    public static SkillShopUI SkillShop() => ShopTemplates.SkillShop();

    public static TutorialUI Tutorial() => TutorialTemplates.Tutorial();
}
