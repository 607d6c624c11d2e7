using System.Numerics;
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Time;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Pegfall;

/// <summary>The first-level tutorial: four steps, each shown once at its moment, closed by a tap after a short lock.</summary>
public sealed class TutorialUI : ScreenUI
{
    public const string TutorialKey = "Tutorial";

    public enum Step
    {
        Start = 0,
        Shop = 1,
        Boost = 2,
        End = 3,
    }

    [Authored] private RectTransform? _finger;
    [Authored] private Label? _tapToContinue;
    [Authored] private Image? _shadow;
    [Authored] private GameObject? _blocker;
    [Authored] private GameObject[] _tutorialStepViews = [];
    [Authored] private float _animationDuration = 0.75f;
    [Authored] private float _animationEndValue = 0.25f;
    [Authored] private float _scaleDown = 0.75f;
    [Authored] private float _closeInterval = 2f;

    private int _currentStep;
    private float _currentTime;
    private Tween? _moveTween;
    private Tween? _scaleTween;
    private Tween? _dragLoop;
    private Tween? _tapSequence;
    private Tween? _shadowFade;
    private Tween? _tapPulse;

    public bool IsPassed => _currentStep >= _tutorialStepViews.Length;

    internal int CurrentStep => _currentStep;
    internal RectTransform? Finger => _finger;
    internal Label? TapToContinue => _tapToContinue;
    internal Image? Shadow => _shadow;
    internal GameObject? Blocker => _blocker;
    internal IReadOnlyList<GameObject> StepViews => _tutorialStepViews;
    internal float CloseInterval => _closeInterval;
    internal float AnimationEndValue => _animationEndValue;

    internal void Bind(RectTransform finger, Label tapToContinue, Image shadow, GameObject blocker, GameObject[] stepViews)
    {
        _finger = finger;
        _tapToContinue = tapToContinue;
        _shadow = shadow;
        _blocker = blocker;
        _tutorialStepViews = stepViews;
    }

    /// <summary>The designer's alpha for the tap text's swing (templates).</summary>
    internal void ConfigureTapPulse(float animationEndValue) => _animationEndValue = animationEndValue;

    protected override void OnCreated()
    {
        base.OnCreated();
        var store = GamePlatform.Store;
        if (store.GetInt(TutorialKey, 0) < 0)
            store.Reject(TutorialKey, "is negative, which no play gives");
        _currentStep = store.GetInt(TutorialKey, 0);
        foreach (var view in _tutorialStepViews)
            view.SetActive(false);
    }

    /// <summary>The first level starts: how to throw.</summary>
    public void InitialStep()
    {
        if (_currentStep > (int)Step.Start)
            return;
        ShowStep(Step.Start);
        if (_finger is null)
            return;
        _finger.GameObject.SetActive(true);
        _finger.LocalScale = Vector3.One;
        _finger.LocalPosition = new Vector3(-300f, 300f, 0f);
        _moveTween = _finger.TweenLocalMoveX(300f, _animationDuration).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The skill shop first opens on the first level.</summary>
    public void StepShop()
    {
        if (_currentStep > (int)Step.Shop)
            return;
        ShowStep(Step.Shop);
        if (_finger is null)
            return;
        _finger.GameObject.SetActive(true);
        _finger.LocalScale = Vector3.One;
        _finger.LocalPosition = new Vector3(-300f, -300f, 0f);
        _scaleTween = _finger.TweenScale(_scaleDown, _animationDuration).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Three waves are cleared on the first level: boosts are coming.</summary>
    public void StepBoost()
    {
        if (_currentStep > (int)Step.Boost)
            return;
        ShowStep(Step.Boost);
        _finger?.GameObject.SetActive(false);
    }

    /// <summary>Throwing resumed after that shop: the finger drags the boost onto the target peg, again and again.</summary>
    public void StepDragUpgrade(Transform boost, Transform target)
    {
        if (_currentStep > (int)Step.End)
            return;
        ShowStep(Step.End);
        if (_finger is null)
            return;
        var finger = _finger;
        finger.GameObject.SetActive(true);
        finger.LocalScale = Vector3.One;
        var from = WorldToCanvasPosition(boost.Position);
        var to = WorldToCanvasPosition(target.Position);
        finger.LocalPosition = new Vector3(from, 0f);
        var loop = Tween.Sequence();
        loop.AppendCallback(() => finger.LocalPosition = new Vector3(from, 0f));
        loop.Append(finger.TweenScale(_scaleDown, _animationDuration));
        loop.Append(finger.TweenLocalMove(new Vector3(to, 0f), _animationDuration));
        loop.Append(finger.TweenScale(1f, _animationDuration));
        loop.SetLoops(-1, LoopType.Restart);
        _dragLoop = loop;
    }

    /// <summary>A world position as a local position on this screen's canvas, through the main camera.</summary>
    public Vector2 WorldToCanvasPosition(Vector3 worldPosition)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("There is no main camera to place the tutorial's finger with.");
        var screen = camera.WorldToScreenPoint(worldPosition);
        var point = new Vector2(screen.X, screen.Y);
        // Overlay and camera canvases are laid out alike, so one conversion serves both.
        return _canvas is null ? point : Canvas.ScreenPointToLocalPoint(_canvas.RectTransform, point);
    }

    /// <summary>Closes the present step; the counter moves on in memory only.</summary>
    public override void Hide()
    {
        _moveTween?.Kill();
        _scaleTween?.Kill();
        _dragLoop?.Kill();
        if (_finger is not null)
            Engine.Tweens.Kill(_finger);
        if (Banner is { } banner)
        {
            banner.Hide();
            banner.PauseIcon?.GameObject.SetActive(true);
        }
        if ((uint)_currentStep < (uint)_tutorialStepViews.Length)
            _tutorialStepViews[_currentStep].SetActive(false);
        _currentStep++;
        base.Hide();
    }

    // The banner of the loaded game scene; the static outlives its scene, so a gone one is skipped.
    private static PauseBannerController? Banner =>
        PauseBannerController.Instance is { } banner && EngineObject.Exists(banner) ? banner : null;

    protected override void OnUpdate()
    {
        if (GameInput.GetMouseButtonDown(0) && _currentTime >= _closeInterval)
        {
            Hide();
            return;
        }
        _currentTime += GameTime.DeltaTime;
    }

    private void ShowStep(Step step)
    {
        _currentTime = 0f;
        // The step before this one is stored, so a relaunch offers this step again.
        GamePlatform.Store.SetInt(TutorialKey, _currentStep);
        // The last step's pulse would otherwise run on under this one's lock.
        _tapSequence?.Kill();
        _shadowFade?.Kill();
        _tapPulse?.Kill();
        if (_tapToContinue is not null)
            _tapToContinue.Alpha = 0f;
        if (_shadow is not null)
            _shadow.Alpha = 0f;
        _blocker?.SetActive(true);
        _currentStep = (int)step;
        if ((uint)_currentStep < (uint)_tutorialStepViews.Length)
            _tutorialStepViews[_currentStep].SetActive(true);
        Show();
        if (Banner is { } banner)
        {
            banner.PauseIcon?.GameObject.SetActive(false);
            banner.Show();
        }
        _tapSequence = Tween.Sequence()
            .AppendInterval(_closeInterval)
            .AppendCallback(Unlock)
            .SetLink(GameObject);
    }

    // The lock is over: the shade darkens and the tap text starts to pulse.
    private void Unlock()
    {
        _blocker?.SetActive(false);
        if (_shadow is { } shadow)
            _shadowFade = Tween.To(() => shadow.Alpha, v => shadow.Alpha = v, 1f, _animationDuration).SetLink(GameObject);
        // The text swings from where it stands (0 after the step's reset) to the end value and back.
        if (_tapToContinue is { } tap)
            _tapPulse = Tween.To(() => tap.Alpha, v => tap.Alpha = v, _animationEndValue, _animationDuration)
                .SetLoops(-1, LoopType.Yoyo)
                .SetLink(GameObject);
    }
}
