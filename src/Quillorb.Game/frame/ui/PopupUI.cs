/// <summary>A screen that announces itself before it opens or closes, so open popups can be counted.</summary>
public abstract class PopupUI : ScreenUI
{
    public static event Action<PopupUI>? OnPreShow;

    public static event Action<PopupUI>? OnPreHide;

    public override void Show()
    {
        OnPreShow?.Invoke(this);
        base.Show();
    }

    public override void Hide()
    {
        OnPreHide?.Invoke(this);
        base.Hide();
    }
}
