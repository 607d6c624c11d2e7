using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;

/// <summary>The results popup after the last wave of a level is cleared; continue goes back to the menu.</summary>
public sealed class WinUI : ResultsPopupUI
{
    [Authored] private Label? _chapterComlpetedText;

    internal Label? ChapterCompletedText => _chapterComlpetedText;

    internal void Bind(Label chapterCompletedText) => _chapterComlpetedText = chapterCompletedText;

    // Read before the life cycle advances the level: the number of the level just won.
    protected override void FillOwnLines()
    {
        if (_chapterComlpetedText is not null)
            _chapterComlpetedText.Text = Invariant.Format(ChapterCompleted, Services.Level.LevelNumber.CurrentValue);
    }

    protected override int Reward => Configs.Get<EconomyConfig>().RewardLevelWin;

    protected override void RaiseResult() => GameEvents.OnWin?.Invoke();

    protected override void ContinueFirstStep() => Services.UI.Get<MainMenuUI>().MoveAndShow();

    protected override IEnumerable<Label?> OwnTexts()
    {
        yield return _chapterComlpetedText;
    }
}
