using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;

/// <summary>The results popup after the last wave of a level is cleared.</summary>
public sealed class WinUI : PopupUI
{
    public const string ChapterCompleted = "CHAPTER {0} COMPLETED!";

    [Authored] private Label? _chapterComlpetedText;
    [Authored] private Label? _labelReward;
    [Authored] private Button? _buttonContinue;

    internal void Bind(Label chapterCompletedText, Label labelReward, Button buttonContinue)
    {
        _chapterComlpetedText = chapterCompletedText;
        _labelReward = labelReward;
        _buttonContinue = buttonContinue;
    }

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        _buttonContinue?.OnClick.AddListener(() =>
        {
            GameEvents.OnUIButtonClick?.Invoke();
            OnContinue();
        });
    }

    public override void Show()
    {
        base.Show();
        if (_chapterComlpetedText is not null)
            _chapterComlpetedText.Text = Invariant.Format(ChapterCompleted, Services.Level.LevelNumber.CurrentValue);
        if (_labelReward is not null)
            _labelReward.Text = Invariant.Format("{0}", Configs.Get<EconomyConfig>().RewardLevelWin);
        GameEvents.OnWin?.Invoke();
    }

    public void OnContinue()
    {
        UIService.Instance.Get<MainMenuUI>().MoveAndShow();
        Hide();
    }
}
