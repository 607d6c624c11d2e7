using Quillorb.Engine.Audio;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Text;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;
using Quillorb.Gameplay;

/// <summary>
/// What the win and lose popups share: the damage line, the kills by kind, the reward, the fade of their
/// parts one after another and the idle loop of the prompt and the swords.
/// </summary>
public abstract class ResultsPopupUI : PopupUI
{
    public const string ChapterCompleted = "CHAPTER {0} COMPLETED!";
    public const string DamageDone = "DMG - {0}";

    public const float PopupFade = 1f;
    public const float PartFade = 0.25f;
    public const float KillFade = 0.1f;
    public const float SwordSwing = 25f;
    public const float LoopHalf = 0.25f;
    public const float PromptDim = 0.6f;

    [Authored] protected Label? _damageText;
    [Authored] protected Label? _labelReward;
    [Authored] protected Label[] _zombiesDead = [];
    [Authored] protected EnemyKind[] _zombieKinds = [];
    [Authored] protected Label? _tapToContinueText;
    [Authored] protected Button? _buttonContinue;
    [Authored] protected CanvasGroup? _enemiesDefeated;
    [Authored] protected CanvasGroup? _collectRewards;
    [Authored] protected CanvasGroup? _collectRewardsButton;
    [Authored] protected Transform? _swordLeft;
    [Authored] protected Transform? _swordRight;
    [Authored] protected EnemyTypeDatabase? _enemyDatabase = null;
    [Authored] protected AudioClip? _audio = null;

    protected Sequence? _sequence;
    protected Sequence? _loopSeq;
    protected CanvasGroup? _canvasGroup;
    protected CanvasGroup? _damageTextGroup;
    protected CanvasGroup?[] _zombieGroups = [];

    // Taken once from the template, so a loop killed mid-swing cannot hand a shifted home to the next one.
    private float _swordLeftHome;
    private float _swordRightHome;

    internal Label? DamageText => _damageText;
    internal Label? LabelReward => _labelReward;
    internal Label[] ZombiesDead => _zombiesDead;
    internal EnemyKind[] ZombieKinds => _zombieKinds;
    internal Label? TapToContinueText => _tapToContinueText;
    internal Button? ButtonContinue => _buttonContinue;
    internal CanvasGroup? PopupGroup => _canvasGroup;
    internal Transform? SwordLeft => _swordLeft;
    internal Transform? SwordRight => _swordRight;
    internal float SwordLeftHome => _swordLeftHome;
    internal float SwordRightHome => _swordRightHome;
    internal Sequence? FadeSequence => _sequence;
    internal Sequence? LoopSequence => _loopSeq;
    internal EnemyTypeDatabase? EnemyDatabase => _enemyDatabase;
    internal AudioClip? Audio => _audio;

    internal void BindShared(Label damageText, Label labelReward, Label[] zombiesDead, EnemyKind[] zombieKinds,
        Label tapToContinueText, Button buttonContinue, CanvasGroup enemiesDefeated, CanvasGroup collectRewards,
        CanvasGroup collectRewardsButton, Transform swordLeft, Transform swordRight)
    {
        _damageText = damageText;
        _labelReward = labelReward;
        _zombiesDead = zombiesDead;
        _zombieKinds = zombieKinds;
        _tapToContinueText = tapToContinueText;
        _buttonContinue = buttonContinue;
        _enemiesDefeated = enemiesDefeated;
        _collectRewards = collectRewards;
        _collectRewardsButton = collectRewardsButton;
        _swordLeft = swordLeft;
        _swordRight = swordRight;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _canvasGroup = GameObject.GetComponent<CanvasGroup>();
        _damageTextGroup = _damageText?.GameObject.GetComponent<CanvasGroup>();
        _zombieGroups = new CanvasGroup?[_zombiesDead.Length];
        for (var i = 0; i < _zombiesDead.Length; i++)
            _zombieGroups[i] = _zombiesDead[i].GameObject.GetComponent<CanvasGroup>();
        _swordLeftHome = _swordLeft?.LocalPosition.X ?? 0f;
        _swordRightHome = _swordRight?.LocalPosition.X ?? 0f;
    }

    public override void Init(Canvas canvas)
    {
        base.Init(canvas);
        _buttonContinue?.OnClick.AddListener(() =>
        {
            GameEvents.OnUIButtonClick?.Invoke();
            OnContinue();
        });
        // Starts every part at alpha 0, so the first show fades in from nothing.
        FadeAnimation(0f);
    }

    public override void Show()
    {
        base.Show();
        if (_damageText is not null)
            _damageText.Text = Invariant.Format(DamageDone, BattleFigures.DamageDone.ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
        FillOwnLines();
        if (_labelReward is not null)
            _labelReward.Text = Invariant.Whole(Reward);
        for (var i = 0; i < _zombiesDead.Length; i++)
        {
            var kills = i < _zombieKinds.Length ? BattleFigures.KillsOf(_zombieKinds[i]) : 0;
            _zombiesDead[i].Text = Invariant.Whole(kills);
        }
        RaiseResult();
        FadeAnimation(1f);
    }

    public void OnContinue()
    {
        ContinueFirstStep();
        // The popup goes at once; its fade-out plays on while it is inactive.
        FadeAnimation(0f);
        Hide();
    }

    /// <summary>The popup's own lines (the chapter line, or the waves cleared).</summary>
    protected abstract void FillOwnLines();

    /// <summary>The gem reward shown.</summary>
    protected abstract int Reward { get; }

    /// <summary>Raises the result notification.</summary>
    protected abstract void RaiseResult();

    /// <summary>Where the continue button leads.</summary>
    protected abstract void ContinueFirstStep();

    /// <summary>The popup's own texts, faded one after another right after the popup.</summary>
    protected abstract IEnumerable<Label?> OwnTexts();

    /// <summary>Fades every part to <paramref name="alpha"/> one after another, then starts the idle loop.</summary>
    protected void FadeAnimation(float alpha)
    {
        // Every earlier fade jumps to its end (its loop call is skipped); the endless loop stops where it stands.
        _sequence?.Kill(complete: true);
        _loopSeq?.Kill(complete: true);

        var sequence = Tween.Sequence();
        AppendGroup(sequence, _canvasGroup, alpha, PopupFade);
        foreach (var text in OwnTexts())
            AppendText(sequence, text, alpha, PartFade);
        AppendGroup(sequence, _enemiesDefeated, alpha, PartFade);
        foreach (var group in _zombieGroups)
            AppendGroup(sequence, group, alpha, KillFade);
        AppendGroup(sequence, _damageTextGroup, alpha, PartFade);
        AppendGroup(sequence, _collectRewards, alpha, PartFade);
        AppendGroup(sequence, _collectRewardsButton, alpha, PartFade);
        AppendText(sequence, _tapToContinueText, alpha, PartFade);
        sequence.AppendCallback(LoopAnimation);
        _sequence = sequence;
    }

    /// <summary>The idle loop: the prompt breathes while the swords swing apart and back, endlessly.</summary>
    protected void LoopAnimation()
    {
        if (_tapToContinueText is null && _swordLeft is null && _swordRight is null)
            return;
        var loop = Tween.Sequence();
        if (_tapToContinueText is { } tap)
        {
            loop.Insert(0f, TextAlpha(tap, PromptDim, LoopHalf).SetEase(Ease.InOutSine));
            loop.Insert(LoopHalf, TextAlpha(tap, 1f, LoopHalf).SetEase(Ease.InOutSine));
        }
        if (_swordLeft is { } left)
        {
            loop.Insert(0f, left.TweenLocalMoveX(_swordLeftHome - SwordSwing, LoopHalf));
            loop.Insert(LoopHalf, left.TweenLocalMoveX(_swordLeftHome, LoopHalf));
        }
        if (_swordRight is { } right)
        {
            loop.Insert(0f, right.TweenLocalMoveX(_swordRightHome + SwordSwing, LoopHalf));
            loop.Insert(LoopHalf, right.TweenLocalMoveX(_swordRightHome, LoopHalf));
        }
        loop.SetLoops(-1, LoopType.Restart);
        if (_tapToContinueText is not null)
            loop.SetLink(_tapToContinueText.GameObject);
        _loopSeq = loop;
    }

    private static void AppendGroup(Sequence sequence, CanvasGroup? group, float alpha, float duration)
    {
        if (group is null)
            return;
        sequence.Append(Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group));
    }

    private static void AppendText(Sequence sequence, Label? label, float alpha, float duration)
    {
        if (label is not null)
            sequence.Append(TextAlpha(label, alpha, duration));
    }

    private static PropertyTween<float> TextAlpha(Label label, float alpha, float duration) =>
        Tween.To(() => label.Alpha, a => label.Alpha = a, alpha, duration).SetTarget(label);
}
