using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>The level number.</summary>
public sealed class LevelBarUI : ScreenUI
{
    [Authored] private Label? _labelCounter;

    public override void Init(Canvas canvas) => base.Init(canvas);

    public void Display(int value)
    {
    }
}
