using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;

/// <summary>The results popup after a lost level; its continue button restarts the level.</summary>
public sealed class LooseUI : PopupUI
{
    [Authored] private Label? _labelReward;
    [Authored] private Button? _buttonContinue;

    internal void Bind(Label labelReward, Button buttonContinue)
    {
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
        if (_labelReward is not null)
            _labelReward.Text = Invariant.Format("{0}", Configs.Get<EconomyConfig>().RewardLevelLose);
        GameEvents.OnLose?.Invoke();
    }

    public void OnContinue()
    {
        Services.Game.Context.Restart();
        Hide();
    }
}
