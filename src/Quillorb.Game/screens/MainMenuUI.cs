using System.Numerics;
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Pegfall;

/// <summary>
/// The popup between levels: the coming level's name and line, the act progress, start and battle.
/// It also stages the scene around it: hero at his walking spot, background scrolling, camera close up.
/// </summary>
public sealed class MainMenuUI : PopupUI
{
    public const string NoCameraControllerMessage = "No CameraController on main camera found";

    [Authored] private Button? _leftButton;
    [Authored] private Button? _rightButton;
    [Authored] private Button? _startButton;
    [Authored] private Button? _battleButton;
    [Authored] private RectTransform? _contentTop;
    [Authored] private RectTransform? _contentBottom;
    [Authored] private Image? _battleIcon;
    [Authored] private Ease _showAnimationEase = Ease.OutBack;
    [Authored] private Ease _hideAnimationEase = Ease.OutBack;
    [Authored] private float _animationTime = 0.5f;
    [Authored] private float _topPositionOutY;
    [Authored] private float _bottomPositionOutY;
    [Authored] private Label? _levelName;
    [Authored] private Image? _levelLine;
    [Authored] private Color _levelColor;
    [Authored] private Slider? _levelProgress;
    [Authored] private Label? _levelProgressText;
    [Authored] private Transform? _levelHandle;
    [Authored] private float[] _handlePositionsX = [];
    [Authored] private float _heroWalkDuration = 1f;
    [Authored] private Vector3 _heroWalkingPosition;

    private Vector3 _heroShootingPosition;
    private HeroController? _heroController;
    private Tween? _battleIconAnimation;
    private Vector3 _headerPosition;
    private Vector3 _footerPosition;

    // The start tap's moves, made with the menu and laid out again at each tap once they have ended: a new walk,
    // slides and callbacks at every tap were garbage. A tap while they still run (a second tap during the slide)
    // gets moves of its own and leaves these running, as every tap did with new ones.
    internal Sequence? _toBattle;
    internal PropertyTween<Vector3>? _walkToBattle;
    internal PropertyTween<float>? _topOut;
    internal PropertyTween<float>? _bottomOut;
    private Transform? _walker;
    private HeroController? _battleHero;
    private Action? _gunBackInvert;
    private Action? _prepareToFight;
    private Action? _close;

    internal Vector3 HeroShootingPosition => _heroShootingPosition;

    /// <summary>Where the hero stands while the menu shows (its z follows the shooting spot once shown).</summary>
    public Vector3 HeroWalkingPosition => _heroWalkingPosition;

    internal float TopPositionOutY => _topPositionOutY;
    internal float BottomPositionOutY => _bottomPositionOutY;
    internal Vector3 HeaderPosition => _headerPosition;
    internal Vector3 FooterPosition => _footerPosition;
    internal RectTransform? ContentTop => _contentTop;
    internal RectTransform? ContentBottom => _contentBottom;
    internal Button? StartButton => _startButton;
    internal Button? BattleButton => _battleButton;
    internal Button? LeftButton => _leftButton;
    internal Button? RightButton => _rightButton;
    internal Label? LevelName => _levelName;
    internal Image? LevelLine => _levelLine;
    internal Slider? LevelProgress => _levelProgress;
    internal Label? LevelProgressText => _levelProgressText;
    internal Transform? LevelHandle => _levelHandle;
    internal Tween? BattleIconAnimation => _battleIconAnimation;

    // Designer data kept with the menu; the line's colour comes from the level.
    internal Color LevelColor => _levelColor;

    /// <summary>The hero of the loaded game scene; fetched again once the scene was reloaded.</summary>
    private HeroController? Hero
    {
        get
        {
            if (EngineObject.Exists(_heroController))
                return _heroController;
            var hero = HeroController.Instance;
            _heroController = EngineObject.Exists(hero) ? hero : null;
            return _heroController;
        }
    }

    internal void Bind(Button leftButton, Button rightButton, Button startButton, Button battleButton, RectTransform contentTop,
        RectTransform contentBottom, Image battleIcon, Label levelName, Image levelLine, Slider levelProgress, Label levelProgressText,
        Transform levelHandle, float[] handlePositionsX)
    {
        _leftButton = leftButton;
        _rightButton = rightButton;
        _startButton = startButton;
        _battleButton = battleButton;
        _contentTop = contentTop;
        _contentBottom = contentBottom;
        _battleIcon = battleIcon;
        _levelName = levelName;
        _levelLine = levelLine;
        _levelProgress = levelProgress;
        _levelProgressText = levelProgressText;
        _levelHandle = levelHandle;
        _handlePositionsX = handlePositionsX;
    }

    /// <summary>The designer's staging values (templates and tests).</summary>
    internal void Configure(float topPositionOutY, float bottomPositionOutY, Vector3 heroWalkingPosition, Ease hideEase, Color levelColor)
    {
        _topPositionOutY = topPositionOutY;
        _bottomPositionOutY = bottomPositionOutY;
        _heroWalkingPosition = heroWalkingPosition;
        _hideAnimationEase = hideEase;
        _levelColor = levelColor;
    }

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        _startButton?.OnClick.AddListener(() =>
        {
            GameEvents.OnUIButtonClick?.Invoke();
            MoveAndShoot();
            Hide();
        });
        _battleButton?.OnClick.AddListener(() =>
        {
            GameEvents.OnUIButtonClick?.Invoke();
            OnBattleButtonClicked();
        });
        // The start caption breathes and shrinks under the finger: its sizes are drawn ahead, not at its first breath.
        if (_startButton?.Transform.Find("Caption")?.GameObject.GetComponent<Label>() is { } caption)
            Engine.Render.PrepareText(caption, caption.Text, _startButton.PressedScale, ScreenViews.PulsePeak);
        _leftButton?.OnClick.AddListener(() => GameEvents.OnUIButtonClick?.Invoke());
        _rightButton?.OnClick.AddListener(() => GameEvents.OnUIButtonClick?.Invoke());
        if (_contentTop is not null)
        {
            // Reading the world position lays the fresh copy out under its canvas first.
            _ = _contentTop.Position;
            _headerPosition = _contentTop.LocalPosition;
        }
        if (_contentBottom is not null)
            _footerPosition = _contentBottom.Position;
        MakeTapMovesAhead();
    }

    /// <summary>The start tap's moves, made now and killed before they ever advance, so the first tap plays them as later ones do.</summary>
    private void MakeTapMovesAhead()
    {
        _close = () => base.Hide();
        LayWalkToBattle(Tween.Sequence().SetAutoKill(false), _walkToBattle = NewWalk()).Kill();
        if (_contentTop is null || _contentBottom is null)
            return;
        (_topOut = NewTopOut().SetAutoKill(false)).Kill();
        (_bottomOut = NewBottomOut().SetAutoKill(false)).Kill();
    }

    /// <summary>Called when the game scene starts, with the hero's place in battle.</summary>
    public void SetHeroShootPosition(Vector3 position) => _heroShootingPosition = position;

    /// <summary>Menu and scene in menu state at once: the game scene starts on level 2 or later.</summary>
    public void ShowImmediately()
    {
        Show();
        if (Hero is { } hero)
        {
            hero.Transform.Position = _heroWalkingPosition;
            hero.ChangeState(HeroState.Walking);
        }
        if (Camera.Main is { } camera)
        {
            var config = Configs.Get<GameConfig>();
            camera.OrthographicSize = config.CameraMenuZoom;
            camera.Transform.Position = config.CameraMenuPosition;
        }
        GameEvents.OnAnimateBackground?.Invoke(true, float.NaN);
        // The smallest positive duration: the manhole is out of the way at once.
        GameEvents.OnAnimateManhole?.Invoke(true, float.Epsilon);
    }

    public override void Show()
    {
        base.Show();
        _heroWalkingPosition.Z = _heroShootingPosition.Z;
        UpdateLevelData(Services.Level.LevelIndex.CurrentValue);
        ShowAnimation();
    }

    /// <summary>Slides the panels out; the popup closes when they are gone.</summary>
    public override void Hide() => HideAnimation(_close ??= () => base.Hide());

    /// <summary>After a won level: the hero turns, walks back to his menu spot and the menu opens.</summary>
    public void MoveAndShow()
    {
        var cameraController = RequireCameraController();
        var hero = Hero;
        var config = Configs.Get<GameConfig>();
        var walkTo = _heroWalkingPosition;
        var sequence = Tween.Sequence();
        if (hero is not null)
            sequence.SetLink(hero.GameObject);
        sequence.AppendCallback(() => hero?.ChangeState(HeroState.GunBack));
        sequence.AppendInterval(0.5f);
        sequence.AppendCallback(() =>
        {
            cameraController.ZoomIn(config.CameraMenuZoom, config.CameraMenuPosition);
            GameEvents.OnAnimateBackground?.Invoke(true, float.NaN);
            GameEvents.OnAnimateManhole?.Invoke(true, float.NaN);
            hero?.ChangeState(HeroState.Walking);
        });
        if (hero is not null)
            sequence.Append(hero.Transform.TweenMove(walkTo, _heroWalkDuration));
        else
            sequence.AppendInterval(_heroWalkDuration);
        sequence.AppendCallback(Show);
    }

    /// <summary>From the menu to battle: the hero walks to his shooting spot, then the level starts.</summary>
    public void MoveAndShoot()
    {
        GameEvents.OnAnimateBackground?.Invoke(false, float.NaN);
        var hero = Hero;
        if (hero is not null && _toBattle is { IsActive: false })
            WalkToBattleAgain(hero);
        else
            NewWalkToBattle(hero);
    }

    // A walk of its own, for a tap while the kept one still runs or for a scene without a hero.
    private void NewWalkToBattle(HeroController? hero)
    {
        var sequence = Tween.Sequence();
        if (hero is not null)
        {
            sequence.SetLink(hero.GameObject);
            sequence.Append(hero.Transform.TweenMove(_heroShootingPosition, _heroWalkDuration));
        }
        else
        {
            sequence.AppendInterval(_heroWalkDuration);
        }
        sequence.AppendCallback(() => hero?.ChangeState(HeroState.GunBackInvert));
        sequence.AppendInterval(0.5f);
        sequence.AppendCallback(PrepareToFight);
    }

    // The kept walk bound to this tap's hero: the same timeline as a new one, hero's turn and start included.
    private void WalkToBattleAgain(HeroController hero)
    {
        _battleHero = hero;
        _walker = hero.Transform;
        var walk = _walkToBattle!;
        if (walk.Duration != _heroWalkDuration)
            walk = _walkToBattle = NewWalk();
        walk.ChangeEndValue(_heroShootingPosition).SetTarget(hero.Transform);
        LayWalkToBattle(_toBattle!.Clear(), walk).SetLink(hero.GameObject).Restart();
    }

    // Reads the walker when it begins, as a hero's own move reads his transform.
    private PropertyTween<Vector3> NewWalk() =>
        Tween.To(() => _walker!.Position, v => _walker!.Position = v, _heroShootingPosition, _heroWalkDuration);

    private Sequence LayWalkToBattle(Sequence sequence, Tween walk) => _toBattle = sequence
        .Append(walk)
        .AppendCallback(_gunBackInvert ??= () => _battleHero?.ChangeState(HeroState.GunBackInvert))
        .AppendInterval(0.5f)
        .AppendCallback(_prepareToFight ??= PrepareToFight);

    /// <summary>Camera back to the battle view, manhole back, hero shooting, level started.</summary>
    public void PrepareToFight()
    {
        var cameraController = RequireCameraController();
        GameEvents.OnAnimateManhole?.Invoke(false, float.NaN);
        cameraController.ZoomOut(float.NaN, Vector3.Zero);
        Hero?.ChangeState(HeroState.Shooting);
        GameController.Instance?.StartGame();
    }

    /// <summary>The start button's action; kept for callers outside the screen.</summary>
    public void OnStartButtonClicked()
    {
        MoveAndShoot();
        Hide();
    }

    public void OnBattleButtonClicked()
    {
        _battleIconAnimation?.Kill(complete: true);
        if (_battleIcon is not null)
            _battleIconAnimation = _battleIcon.Transform.TweenShakeScale(0.5f, 1f, 10, 90f, fadeOut: true);
    }

    public void OnLeftButtonClicked()
    {
    }

    public void OnRightButtonClicked()
    {
    }

    protected override void OnUpdate()
    {
        if (GameInput.GetKeyDown(Key.H))
            HideAnimation(null);
        if (GameInput.GetKeyDown(Key.S))
            ShowAnimation();
    }

    private static CameraController RequireCameraController() =>
        Camera.Main?.GameObject.GetComponent<CameraController>() ?? throw new InvalidOperationException(NoCameraControllerMessage);

    private void UpdateLevelData(int levelIndex)
    {
        var acts = _levelProgress is null ? 1 : (int)_levelProgress.MaxValue + 1;
        // The acts repeat as the levels go on.
        var i = levelIndex % acts;
        if (_levelHandle is not null && i < _handlePositionsX.Length)
        {
            var p = _levelHandle.LocalPosition;
            _levelHandle.LocalPosition = new Vector3(_handlePositionsX[i], p.Y, p.Z);
        }
        if (_levelProgress is not null)
            _levelProgress.Value = i;
        if (_levelProgressText is not null)
            _levelProgressText.Text = "Act " + (i + 1) + "/" + acts;
        var level = Services.Level.CurrentLevel;
        if (_levelLine is not null)
            _levelLine.Color = level.LineColor;
        if (_levelName is not null)
            _levelName.Text = level.BiomName;
    }

    private void ShowAnimation()
    {
        Services.UI.Get<GemsBarUI>().Show();
        Services.UI.Get<CoinsBarUI>().Hide();
        if (_contentTop is null || _contentBottom is null)
            return;
        SetLocalY(_contentTop, _topPositionOutY);
        SetWorldY(_contentBottom, _bottomPositionOutY);
        _contentTop.TweenLocalMoveY(_headerPosition.Y, _animationTime).SetEase(_showAnimationEase);
        _contentBottom.TweenMoveY(_footerPosition.Y, _animationTime).SetEase(_showAnimationEase);
    }

    private void HideAnimation(Action? callback)
    {
        Services.UI.Get<GemsBarUI>().Hide();
        Services.UI.Get<CoinsBarUI>().Show();
        if (_contentTop is null || _contentBottom is null)
        {
            callback?.Invoke();
            return;
        }
        SetLocalY(_contentTop, _headerPosition.Y);
        SetWorldY(_contentBottom, _footerPosition.Y);
        if (_topOut is { IsActive: false } top && _bottomOut is { IsActive: false } bottom
            && top.Duration == _animationTime && bottom.Duration == _animationTime)
        {
            top.ChangeEndValue(_topPositionOutY).SetEase(_hideAnimationEase).Restart();
            bottom.ChangeEndValue(_bottomPositionOutY).SetEase(_hideAnimationEase).OnComplete(callback).Restart();
            return;
        }
        NewTopOut();
        NewBottomOut().OnComplete(callback);
    }

    private PropertyTween<float> NewTopOut() => _contentTop!.TweenLocalMoveY(_topPositionOutY, _animationTime).SetEase(_hideAnimationEase);

    private PropertyTween<float> NewBottomOut() => _contentBottom!.TweenMoveY(_bottomPositionOutY, _animationTime).SetEase(_hideAnimationEase);

    private static void SetLocalY(Transform t, float y)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    private static void SetWorldY(Transform t, float y)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X, y, p.Z);
    }
}
