using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Text;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Shop;

/// <summary>
/// One card of the skill shop: an upgrade's frame, icon, title, power and price, its buy button, the two
/// idle side lights and the light that sweeps down the card when it is bought.
/// </summary>
public sealed class SkillCardUI : Component
{
    /// <summary>Where the purchase light starts (local y); it sweeps to the negative of this.</summary>
    public const float BuyLightY = 570f;

    [Authored] private Image? _bg;
    [Authored] private Image? _iconBackground;
    [Authored] private Image? _icon;
    [Authored] private Label? _title;
    [Authored] private Label? _powerLevel;
    [Authored] private Label? _price;
    [Authored] private Button? _button;
    [Authored] private Transform? _light;
    [Authored] private Transform? _leftLight;
    [Authored] private Transform? _rightLight;

    [Authored] public float LightTravelY = 564f;
    [Authored] public float LightDuration = 0.35f;
    [Authored] public float LightPause = 0.5f;

    private HeroUpgrade? _upgrade;
    private RectTransform? _rt;
    private Vector2 _homePos;
    private Transform? _homeParent;
    private CanvasGroup? _cg;
    private Sequence? _idleSeq;
    private float _leftHomeY;
    private float _rightHomeY;

    public Button? Button => _button;

    public Transform? Light => _light;

    public HeroUpgrade? Upgrade => _upgrade;

    /// <summary>The card's canvas group; there is always one once the card exists.</summary>
    public CanvasGroup? CanvasGroup => _cg;

    internal Transform? HomeParent => _homeParent;
    internal Vector2 HomePosition => _homePos;
    internal Sequence? IdleSequence => _idleSeq;
    internal Transform? LeftLight => _leftLight;
    internal Transform? RightLight => _rightLight;
    internal Image? Background => _bg;
    internal Image? IconBackground => _iconBackground;
    internal Image? IconImage => _icon;
    internal Label? TitleLabel => _title;
    internal Label? PowerLabel => _powerLevel;
    internal Label? PriceLabel => _price;

    internal void Bind(Image bg, Image iconBackground, Image icon, Label title, Label powerLevel, Label price, Button button,
        Transform light, Transform leftLight, Transform rightLight)
    {
        _bg = bg;
        _iconBackground = iconBackground;
        _icon = icon;
        _title = title;
        _powerLevel = powerLevel;
        _price = price;
        _button = button;
        _light = light;
        _leftLight = leftLight;
        _rightLight = rightLight;
    }

    protected override void OnCreated()
    {
        _rt = Transform as RectTransform;
        _homePos = _rt?.AnchoredPosition ?? Vector2.Zero;
        _homeParent = Transform.Parent;
        _cg = GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        // The side lights go back here before every sweep, so each card shown gets a visible one.
        _leftHomeY = _leftLight ? _leftLight!.LocalPosition.Y : 0f;
        _rightHomeY = _rightLight ? _rightLight!.LocalPosition.Y : 0f;
    }

    protected override void OnDestroyed() => _idleSeq?.Kill();

    /// <summary>Back under its authored parent at its authored place, hidden (scale 0) and opaque, button shown.</summary>
    public void ResetState()
    {
        if (_homeParent is not null && Transform.Parent != _homeParent)
            Transform.SetParent(_homeParent, worldPositionStays: false);
        if (_rt is not null)
            _rt.AnchoredPosition = _homePos;
        Transform.LocalScale = new Vector3(0f, 0f, 1f);
        if (_cg is not null)
            _cg.Alpha = 1f;
        if (_button)
            _button!.Transform.LocalScale = Vector3.One;
        if (_light)
            SetLocalY(_light!, BuyLightY);
    }

    /// <summary>Shows <paramref name="upgrade"/> and starts the idle lights.</summary>
    public void Init(HeroUpgrade upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        _upgrade = upgrade;
        if (_title)
            _title!.Text = upgrade.Title;
        var power = upgrade.PowerLevel;
        if (_powerLevel)
            _powerLevel!.Text = power;
        if (_price)
            _price!.Text = Invariant.Whole(upgrade.Price);
        if (upgrade.Visual is { } visual)
        {
            SetSprite(_bg, visual.Background);
            SetSprite(_iconBackground, visual.IconBackground);
            SetSprite(_icon, visual.Icon);
        }
        if (_powerLevel)
            _powerLevel!.GameObject.SetActive(!string.IsNullOrEmpty(power));
        StartIdleLights();
    }

    /// <summary>The side lights sweep across the card in opposite directions, pause, and again, endlessly.</summary>
    public void StartIdleLights()
    {
        _idleSeq?.Kill();
        _idleSeq = null;
        if (!_leftLight || !_rightLight)
            return;
        SetLocalY(_leftLight!, _leftHomeY);
        SetLocalY(_rightLight!, _rightHomeY);
        _idleSeq = Tween.Sequence()
            .Append(_leftLight!.TweenLocalMoveY(-LightTravelY, LightDuration).SetEase(Ease.Linear))
            .Join(_rightLight!.TweenLocalMoveY(LightTravelY, LightDuration).SetEase(Ease.Linear))
            .AppendInterval(LightPause)
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Shrinks the buy button away.</summary>
    public void HideButton()
    {
        if (_button)
            _button!.Transform.TweenScale(0f, 0.15f).SetEase(Ease.InBack);
    }

    private static void SetSprite(Image? image, string? name)
    {
        if (image is null || string.IsNullOrEmpty(name))
            return;
        if (SkillCardArt.Resolve(name) is { } sprite)
            image.Sprite = sprite;
    }

    private static void SetLocalY(Transform t, float y)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
