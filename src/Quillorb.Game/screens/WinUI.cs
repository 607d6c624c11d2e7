using Quillorb.Engine.UI;

/// <summary>A results popup closing a level.</summary>
public sealed class WinUI : PopupUI
{
    public override void Init(Canvas canvas) => base.Init(canvas);

    public override void Show() => base.Show();

    public void OnContinue() => Hide();
}
