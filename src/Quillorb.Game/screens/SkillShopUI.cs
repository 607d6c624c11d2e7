using Quillorb.Gameplay.Shop;

/// <summary>The between-wave offer of three hero upgrade cards.</summary>
public sealed class SkillShopUI : PopupUI
{
    private TaskCompletionSource<HeroUpgrade?>? _tcs;

    public void Configure(HeroUpgrade[] choices, TaskCompletionSource<HeroUpgrade?> tcs) => _tcs = tcs;

    public override void Show() => base.Show();

    public override void Hide() => base.Hide();

    public void Choose(HeroUpgrade up)
    {
    }

    public void OnSkipClicked()
    {
        _tcs?.TrySetResult(null);
        Hide();
    }
}
