using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

/// <summary>The in-level HUD: the wave bar and the wave counter; shown and hidden with the coin bar.</summary>
public sealed class GameUI : BaseCanvasUI
{
    public const float FillTween = 0.25f;

    [Authored] private Slider? _waveSlider;
    [Authored] private Label? _waveCounterText;

    // Kills of the wave kept apart from the bar, so kills closer than one fill apart still add a whole unit each.
    private int _kills;

    public Slider? WaveSlider => _waveSlider;

    internal Label? WaveCounterText => _waveCounterText;

    internal void Bind(Slider waveSlider, Label waveCounterText)
    {
        _waveSlider = waveSlider;
        _waveCounterText = waveCounterText;
    }

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        // Every count a level's waves show, drawn ahead rather than at a wave's first new digit.
        if (_waveCounterText is not null)
            Engine.Render.PrepareText(_waveCounterText, "Wave 0123456789/", 1f, 1f);
    }

    /// <summary>Called at the level start, when a wave's combat begins and after a cleared wave that is not the last.</summary>
    public void SetupWaveBar(int waveIndex, int totalWaves, int enemiesTotal)
    {
        _kills = 0;
        if (_waveSlider is not null)
        {
            _waveSlider.MaxValue = enemiesTotal;
            FillTo(_waveSlider, 0f);
        }
        if (_waveCounterText is not null)
            _waveCounterText.Text = CounterText(waveIndex + 1, totalWaves);
    }

    /// <summary>Called once per zombie death: the bar fills one unit, never past its maximum.</summary>
    public void AddKill()
    {
        _kills++;
        if (_waveSlider is not null)
            FillTo(_waveSlider, MathF.Min(_kills, _waveSlider.MaxValue));
    }

    public override void Show()
    {
        base.Show();
        Services.UI.Get<CoinsBarUI>().Show();
    }

    public override void Hide()
    {
        base.Hide();
        Services.UI.Get<CoinsBarUI>().Hide();
    }

    // Made once per wave and level length: the counter is set again at each wave's combat and wave end.
    private readonly Dictionary<(int Wave, int Total), string> _counterTexts = new();

    // A level's first counter, at its start, makes those of all its waves: the later ones come in play.
    private string CounterText(int wave, int total)
    {
        if (_counterTexts.TryGetValue((wave, total), out var text))
            return text;
        _counterTexts.EnsureCapacity(_counterTexts.Count + total + 1);
        for (var w = 1; w <= total; w++)
            _counterTexts.TryAdd((w, total), NewCounterText(w, total));
        if (!_counterTexts.TryGetValue((wave, total), out text))
            _counterTexts[(wave, total)] = text = NewCounterText(wave, total);
        return text;
    }

    private static string NewCounterText(int wave, int total) => Invariant.Format("Wave {0}/{1}", wave, total);

    // Fills already running on the bar are left alone; the newest one writes last each frame and wins. A
    // fill that has ended is played again for a later one (it then runs after every fill still running, as
    // a new one would): a bar fills at every kill. The first fill, at a level's start, comes with spares
    // killed before they advance, for kills closer than a fill apart in play.
    private const int FillsAhead = 4;
    private readonly List<PropertyTween<float>> _fills = new(FillsAhead);

    private void FillTo(Slider slider, float value)
    {
        foreach (var fill in _fills)
        {
            if (fill.IsActive || !ReferenceEquals(fill.Target, slider))
                continue;
            fill.ChangeEndValue(value).Restart();
            return;
        }
        var first = _fills.Count == 0;
        _fills.Add(NewFill(slider, value));
        for (var i = 1; first && i < FillsAhead; i++)
        {
            var spare = NewFill(slider, value);
            spare.Kill();
            _fills.Add(spare);
        }
    }

    // Apart from FillTo: the slider its lambdas capture would be boxed at every kill, even when a fill is reused.
    private static PropertyTween<float> NewFill(Slider slider, float value) =>
        Tween.To(() => slider.Value, v => slider.Value = v, value, FillTween).SetTarget(slider).SetAutoKill(false);
}
