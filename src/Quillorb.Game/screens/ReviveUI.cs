/// <summary>The second-chance offer: a revive for gems against a countdown.</summary>
public sealed class ReviveUI : PopupUI
{
    public override void Show() => base.Show();

    public override void Hide() => base.Hide();

    public void OnBuyClicked()
    {
    }

    public void OnCloseClicked() => Hide();
}
