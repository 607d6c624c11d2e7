using Quillorb.Engine.Objects;
using Quillorb.Engine.UI;

/// <summary>The in-level HUD: the wave bar and the wave counter; shown with the coin bar.</summary>
public sealed class GameUI : BaseCanvasUI
{
    public const float FillTween = 0.25f;

    [Authored] private Slider? _waveSlider;
    [Authored] private Label? _waveCounterText;

    public Slider? WaveSlider => _waveSlider;

    public void SetupWaveBar(int waveIndex, int totalWaves, int enemiesTotal)
    {
    }

    public void AddKill()
    {
    }

    public override void Show() => base.Show();

    public override void Hide() => base.Hide();
}
