using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;

/// <summary>The results popup after a lost level; its continue button restarts the level.</summary>
public sealed class LooseUI : ResultsPopupUI
{
    [Authored] private Label? _wavesComlpetedText;
    [Authored] private Label? _wavesCountText;

    internal Label? WavesCompletedText => _wavesComlpetedText;

    internal Label? WavesCountText => _wavesCountText;

    internal void Bind(Label wavesCompletedText, Label wavesCountText)
    {
        _wavesComlpetedText = wavesCompletedText;
        _wavesCountText = wavesCountText;
    }

    // The wave index is 0-based, so it is the number of waves cleared.
    protected override void FillOwnLines()
    {
        if (_wavesCountText is not null)
            _wavesCountText.Text = Invariant.Format("{0}/{1}", BattleFigures.WavesCleared, BattleFigures.WavesInLevel);
    }

    protected override int Reward => Configs.Get<EconomyConfig>().RewardLevelLose;

    protected override void RaiseResult() => GameEvents.OnLose?.Invoke();

    protected override void ContinueFirstStep() => Services.Game.Context.Restart();

    protected override IEnumerable<Label?> OwnTexts()
    {
        yield return _wavesComlpetedText;
        yield return _wavesCountText;
    }
}
