using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

/// <summary>The stored gems, following the wallet: every change counts toward the new balance.</summary>
public sealed class GemsBarUI : ScreenUI
{
    [Authored] private Label? _labelCounter;
    [Authored] private Ease _animationEase = Ease.InOutBounce;
    [Authored] private float _animationTime = 0.5f;
    [Authored] private float _positionOutY = 0f;

    private int _currentValue;
    // The authored colour: a blink always returns to it, even one started while another is half-way.
    private Color _labelColor = Color.White;
    private bool _subscribed;

    internal void Bind(Label labelCounter) => _labelCounter = labelCounter;

    internal string? ShownText => _labelCounter?.Text;

    internal Label? LabelCounter => _labelCounter;

    internal int CurrentValue => _currentValue;

    // Designer data kept with the template; the bar's own motion comes from its view animations.
    internal Ease AnimationEase => _animationEase;
    internal float AnimationTime => _animationTime;
    internal float PositionOutY => _positionOutY;

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        _currentValue = Services.Wallet.Gems;
        if (_labelCounter is not null)
        {
            _labelColor = _labelCounter.Color;
            LabelTweens.Write(_labelCounter, _currentValue);
        }
        WalletService.OnChangeGems += Display;
        _subscribed = true;
    }

    // Screens live for the run; when the engine ends it, a later run must not write to these labels.
    protected override void OnDestroyed()
    {
        if (_subscribed)
            WalletService.OnChangeGems -= Display;
        _subscribed = false;
    }

    public void Display(int newValue)
    {
        if (_labelCounter is null)
        {
            _currentValue = newValue;
            return;
        }
        LabelTweens.Kill(_labelCounter, complete: false);
        // Committed only when the count ends: an interrupted count restarts from the value before it.
        LabelTweens.Count(_labelCounter, _currentValue, newValue).OnComplete(() => _currentValue = newValue);
    }

    public void ShowWarning()
    {
        if (_labelCounter is not null)
            LabelTweens.Blink(_labelCounter, _labelColor);
    }

    /// <summary>A count in progress finishes and commits its value; a blink ends on the normal colour.</summary>
    public override void Hide()
    {
        if (_labelCounter is not null)
            LabelTweens.Kill(_labelCounter, complete: true);
        base.Hide();
    }
}
