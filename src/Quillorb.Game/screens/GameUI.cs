using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.UI;

/// <summary>The in-level HUD: the wave bar and the wave counter; shown with the coin bar.</summary>
public sealed class GameUI : BaseCanvasUI
{
    public const float FillTween = 0.25f;

    [Authored] private Slider? _waveSlider;
    [Authored] private Label? _waveCounterText;

    public Slider? WaveSlider => _waveSlider;

    internal void Bind(Slider waveSlider, Label waveCounterText)
    {
        _waveSlider = waveSlider;
        _waveCounterText = waveCounterText;
    }

    public void SetupWaveBar(int waveIndex, int totalWaves, int enemiesTotal)
    {
        if (_waveSlider is not null)
        {
            _waveSlider.MaxValue = enemiesTotal;
            _waveSlider.Value = 0f;
        }
        if (_waveCounterText is not null)
            _waveCounterText.Text = Invariant.Format("Wave {0}/{1}", waveIndex + 1, totalWaves);
    }

    public void AddKill()
    {
        if (_waveSlider is not null)
            _waveSlider.Value = MathF.Min(_waveSlider.Value + 1f, _waveSlider.MaxValue);
    }

    public override void Show()
    {
        base.Show();
        UIService.Instance.Get<CoinsBarUI>().Show();
    }

    public override void Hide()
    {
        base.Hide();
        UIService.Instance.Get<CoinsBarUI>().Hide();
    }
}
