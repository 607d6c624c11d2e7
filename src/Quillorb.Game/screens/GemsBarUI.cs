using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>The stored gems.</summary>
public sealed class GemsBarUI : ScreenUI
{
    [Authored] private Label? _labelCounter;

    public override void Init(Canvas canvas) => base.Init(canvas);

    public void Display(int newValue)
    {
    }

    public void ShowWarning()
    {
    }

    public override void Hide() => base.Hide();
}
