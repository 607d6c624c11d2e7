using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;

/// <summary>
/// The banner that tells the player the lane waits for a throw: it drops in from above with two small
/// bounces and leaves again when the first bullet is sucked into the conveyor.
/// </summary>
public sealed class PauseBannerController : Component
{
    [Authored] internal Transform? _background;
    [Authored] internal Transform? _pauseIcon;
    [Authored] internal float _hiddenY = 24f;
    [Authored] internal float _showY;
    [Authored] internal float _dropTime = 0.45f;
    [Authored] internal float _hideTime = 0.25f;
    [Authored] internal float firstBounce = 0.8f;
    [Authored] internal float secondBounce = 0.3f;
    [Authored] internal float bounceTime1 = 0.1f;
    [Authored] internal float bounceTime2 = 0.08f;
    [Authored] internal Vector3 _iconTargetScale = new(1.397338f, 1.2410997f, 0.75251f);
    [Authored] internal float _iconTime = 0.25f;
    [Authored] internal float _outIconTime = 0.25f;

    private bool _visible;

    // Kept and played again at each show and hide: new tweens and callbacks at every throw were garbage.
    internal Sequence? _drop;
    internal Tween? _iconIn;
    internal Tween? _iconOut;
    internal Tween? _rise;
    private Action? _popIcon;

    /// <summary>The scene's banner; set when created, never cleared.</summary>
    public static PauseBannerController? Instance { get => GameRun.Current.PauseBanner; private set => GameRun.Current.PauseBanner = value; }

    public Transform? PauseIcon => _pauseIcon;

    public bool IsVisible => _visible;

    protected override void OnCreated()
    {
        Instance = this;
    }

    protected override void OnEnabled()
    {
        GameEvents.OnBulletSuckIn += Hide;
    }

    protected override void OnDisabled()
    {
        GameEvents.OnBulletSuckIn -= Hide;
    }

    public void Show()
    {
        if (_visible)
            return;
        _visible = true;
        KillAnimations();
        var banner = _background!;
        var icon = _pauseIcon!;
        banner.LocalPosition = banner.LocalPosition with { Y = _hiddenY };
        icon.LocalScale = Vector3.Zero;
        if (_drop is not null)
        {
            _drop.Restart();
            return;
        }
        MakeDrop(banner);
    }

    /// <summary>
    /// Makes the banner's moves (the drop, the icon's pop and shrink, the rise) now, killed before they ever
    /// advance, so a level's first show and hide play them again as later ones do.
    /// </summary>
    internal void BuildMovesAhead()
    {
        if (_background is null || _pauseIcon is null)
            return;
        if (_drop is null)
            MakeDrop(_background).Kill();
        MakeAhead(ref _iconIn, s_iconIn);
        MakeAhead(ref _iconOut, s_iconOut);
        MakeAhead(ref _rise, s_rise);
    }

    private void MakeAhead(ref Tween? kept, Func<PauseBannerController, Tween> make)
    {
        if (kept is not null)
            return;
        kept = make(this).SetAutoKill(false);
        kept.Kill();
    }

    private static readonly Func<PauseBannerController, Tween> s_iconIn = static b => b._pauseIcon!.TweenScale(b._iconTargetScale, b._iconTime).SetEase(Ease.OutBack);
    private static readonly Func<PauseBannerController, Tween> s_iconOut = static b => b._pauseIcon!.TweenScale(Vector3.Zero, b._outIconTime).SetEase(Ease.Linear);
    private static readonly Func<PauseBannerController, Tween> s_rise = static b => b._background!.TweenLocalMoveY(b._hiddenY, b._hideTime).SetEase(Ease.Linear);

    private Sequence MakeDrop(Transform banner)
    {
        return _drop = Tween.Sequence()
            .Append(banner.TweenLocalMoveY(_showY, _dropTime).SetEase(Ease.InQuad))
            .Append(banner.TweenLocalMoveY(_showY - firstBounce, bounceTime1).SetEase(Ease.OutQuad))
            .Append(banner.TweenLocalMoveY(_showY, bounceTime1).SetEase(Ease.InQuad))
            .Append(banner.TweenLocalMoveY(_showY - secondBounce, bounceTime2).SetEase(Ease.OutQuad))
            .Append(banner.TweenLocalMoveY(_showY, bounceTime2).SetEase(Ease.InQuad))
            .SetTarget(banner)
            .SetAutoKill(false)
            .OnComplete(_popIcon ??= PopIcon);
    }

    private void PopIcon() => Replay(ref _iconIn, this, s_iconIn);

    // The kept tween played again from its start, or made (and kept) the first time.
    private static void Replay<T>(ref Tween? kept, PauseBannerController owner, Func<PauseBannerController, T> make)
        where T : Tween
    {
        if (kept is not null)
            kept.Restart();
        else
            kept = make(owner).SetAutoKill(false);
    }

    public void Hide()
    {
        if (!_visible)
            return;
        _visible = false;
        KillAnimations();
        Replay(ref _iconOut, this, s_iconOut);
        Replay(ref _rise, this, s_rise);
    }

    private void KillAnimations()
    {
        var tweens = EngineContext.Current.Tweens;
        if (_background is not null)
            tweens.Kill(_background);
        if (_pauseIcon is not null)
            tweens.Kill(_pauseIcon);
    }
}
