using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>The level's coins.</summary>
public sealed class CoinsBarUI : ScreenUI
{
    [Authored] private Label? _labelCounter;

    public override void Init(Canvas canvas) => base.Init(canvas);

    public void Display(int newValue)
    {
    }

    public void ShowWarning()
    {
    }

    public void StopWarning()
    {
    }

    public override void Hide() => base.Hide();
}
