namespace Quillorb.Gameplay.Pegfall;

// The screens shown when the game scene starts.
public sealed partial class GameController
{
    partial void ShowSceneStartScreens()
    {
        Services.UI.Get<SettingsPanelUI>().Show();
        if (_hero is not null)
            Services.UI.Get<MainMenuUI>().SetHeroShootPosition(_hero.Transform.Position);
    }

    // From level 2 on the main menu's start button starts the level.
    partial void ShowMainMenu(ref bool shown)
    {
        Services.UI.Get<MainMenuUI>().ShowImmediately();
        shown = true;
    }

    partial void ShowFirstTutorialStep() => Services.UI.Get<TutorialUI>().InitialStep();
}
