/// <summary>A screen that announces itself before it opens or closes, so open popups can be counted.</summary>
public abstract class PopupUI : ScreenUI
{
    public static event Action<PopupUI>? OnPreShow
    {
        add => GameRun.Current.PopupShowing += value;
        remove => GameRun.Current.PopupShowing -= value;
    }

    public static event Action<PopupUI>? OnPreHide
    {
        add => GameRun.Current.PopupHiding += value;
        remove => GameRun.Current.PopupHiding -= value;
    }

    public override void Show()
    {
        GameRun.Current.PopupShowing?.Invoke(this);
        base.Show();
    }

    public override void Hide()
    {
        GameRun.Current.PopupHiding?.Invoke(this);
        base.Hide();
    }
}
