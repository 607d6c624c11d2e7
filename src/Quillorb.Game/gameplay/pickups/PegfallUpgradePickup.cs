using System.Numerics;
using Code.Core.Utilities;
using Game.Systems.VibrationSystem;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tasks;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;
using Quillorb.Gameplay.Pegfall;
using Quillorb.Gameplay.Pegfall.Upgrades;
using Quillorb.Render;

/// <summary>
/// One board upgrade lying in the lane or sitting on a peg. Between waves it jumps onto a free peg; while the
/// present throw has not been tapped the player can drag it onto another free peg (the board darkens, the
/// free pegs light up), and it settles on the free peg nearest to where it was let go. A copy rented from its
/// template's pool switches off when it ends, for a later drop; a one-off copy is destroyed.
/// </summary>
public sealed class PegfallUpgradePickup : Component, IPegUpgradePickup, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Tag of every pickup object; the tutorial looks for it.</summary>
    public const string UpgradeTag = "Upgrade";

    /// <summary>How far the pickup comes forward (z reduced) once it sits on a peg.</summary>
    public const float PegZOffset = 1f;

    /// <summary>Uniform scale of a pickup sitting on a peg.</summary>
    public const float PegScale = 4.2f;

    private const float JumpPower = 2f;
    private const float JumpTime = 0.5f;
    private const float AssignDelay = 0.55f;
    private const float ShadowShrinkTime = 0.15f;
    private const float BgFadeTime = 0.15f;

    [Authored] internal PegfallUpgradeData? _data;
    [Authored] internal Transform? _shadow;
    [Authored] internal float _longPressSec = 1f;
    [Authored] internal float _liftY = 0.15f;
    [Authored] internal float _dragScale = 1.25f;
    [Authored] internal float _dropTime = 0.15f;
    [Authored] internal Color _bgDefaultColor = Color.White;
    [Authored] internal Color _bgDarkColor = new(0.25f, 0.25f, 0.25f, 1f);

    private bool _isDragging;
    private float _pressStart;
    private Camera? _cam;
    private Vector3 _offset;
    private PegController? _currentPeg;
    private bool _movingToPeg;
    private bool _registerPointerDown;
    private CancellationTokenSource? _pressCTS;
    private bool _used;
    private Transform? _jumpPeg;

    // Kept from this copy's first drop and first jump, played again by the later ones.
    private Sequence? _hop;
    private JumpTween? _hopFirst;
    private JumpTween? _hopSecond;
    private Tween? _shadowShrink;
    private JumpTween? _pegJump;
    private Tween? _pegGrow;
    private Tween? _landCall;
    private Action? _land;
    private PegfallUpgradePickup? _template;
    private int _life;

    // Kept from this copy's first drag: the lift, the settle onto a peg, the background tint.
    private Sequence? _lift;
    private PropertyTween<Vector3>? _liftScale;
    private PropertyTween<Vector3>? _liftMove;
    private PropertyTween<Vector3>? _settleMove;
    private Tween? _settleGrow;
    private Action? _settled;
    private PropertyTween<Color>? _tint;
    private SpriteRenderer? _tinted;
    // A released press's source, not cancelled, taken again by the next press.
    private CancellationTokenSource? _spareCTS;

    // One per thread: the engines of parallel tests each run on a thread of their own.
    [ThreadStatic] private static List<PegController>? s_pegs;

    /// <summary>The upgrade this pickup gives its peg.</summary>
    public PegfallUpgradeData? Data => _data;

    /// <summary>The shadow under the pickup (left in the lane at scale 0 after the jump, until the pickup ends).</summary>
    public Transform? Shadow => _shadow;

    /// <summary>The peg the pickup sits on, or null.</summary>
    public PegController? CurrentPeg => _currentPeg;

    public bool IsDragging => _isDragging;

    public bool IsMovingToPeg => _movingToPeg;

    /// <summary>True once <see cref="JumpTo"/> has run; it runs once.</summary>
    public bool Used => _used;

    /// <summary>Counts this copy's ends, so whoever kept it from an earlier drop can tell it has ended since.</summary>
    internal int Life => _life;

    /// <summary>Whether <paramref name="go"/> is (part of) a pickup; the hand asks, so pressing one never throws.</summary>
    public static bool IsPickup(GameObject go) => go is not null && go.GetComponentInParent<PegfallUpgradePickup>() is not null;

    /// <summary>Marks this copy as rented from <paramref name="template"/>'s pool.</summary>
    internal void RentedFrom(PegfallUpgradePickup template) => _template = template;

    /// <summary>
    /// Ends the pickup where a one-off one is destroyed: a copy rented from a pool switches off at the end of
    /// the frame, a one-off copy is destroyed. Its shadow goes with it.
    /// </summary>
    public void End()
    {
        _life++;
        TakeShadowBack();
        if (_template is not null)
            GameObject.SwitchOffAtEndOfFrame(GameObject);
        else
            GameObject.Destroy(GameObject);
    }

    // Back under the pickup, unseen, so it switches off and is destroyed with it.
    private void TakeShadowBack()
    {
        if (!_shadow || _shadow!.Parent == Transform)
            return;
        if (_shadowShrink is { IsActive: true })
            _shadowShrink.Kill();
        _shadow.SetParent(Transform, worldPositionStays: false);
        _shadow.LocalScale = Vector3.Zero;
    }

    // Switched off or destroyed: what a destroy ended ends here too.
    protected override void OnDisabled()
    {
        KillIfActive(_hop);
        KillIfActive(_shadowShrink);
        KillIfActive(_pegJump);
        KillIfActive(_pegGrow);
        KillIfActive(_landCall);
        KillIfActive(_lift);
        KillIfActive(_settleMove);
        KillIfActive(_settleGrow);
        CancelPress();
    }

    protected override void OnDestroyed()
    {
        CancelPress();
        _spareCTS?.Dispose();
        _spareCTS = null;
        // Destroyed without ending (its scene unloads, or a direct destroy): a shadow left in the lane goes too.
        if (_shadow && _shadow!.Parent != Transform)
            GameObject.Destroy(_shadow.GameObject);
    }

    private void CancelPress()
    {
        _pressCTS?.Cancel();
        _pressCTS?.Dispose();
        _pressCTS = null;
    }

    private static void KillIfActive(Tween? tween)
    {
        if (tween is { IsActive: true })
            tween.Kill();
    }

    /// <summary>Puts a switched-off copy back as its template made it; the pool calls it before switching it on.</summary>
    internal void PrepareReuse()
    {
        var template = _template ?? throw new InvalidOperationException($"\"{GameObject.Name}\" was not rented from a template.");
        Transform.LocalScale = template.Transform.LocalScale;
        if (_shadow && template._shadow)
        {
            var from = template._shadow!;
            _shadow!.LocalPosition = from.LocalPosition;
            _shadow.LocalRotation = from.LocalRotation;
            _shadow.LocalScale = from.LocalScale;
        }
        if (GetComponent<SortingGroup>() is { } group && template.GetComponent<SortingGroup>() is { } templateGroup)
        {
            group.SortingOrder = templateGroup.SortingOrder;
            group.Enabled = templateGroup.Enabled;
        }
        if (GetComponent<SortingGroupByY>() is { } byY && template.GetComponent<SortingGroupByY>() is { } templateByY)
            byY.Enabled = templateByY.Enabled;
        _isDragging = false;
        _pressStart = 0f;
        _cam = null;
        _offset = Vector3.Zero;
        _currentPeg = null;
        _movingToPeg = false;
        _registerPointerDown = false;
        _used = false;
        _jumpPeg = null;
    }

    /// <summary>
    /// Hops twice along the lane from <paramref name="from"/>: <paramref name="first"/> units along x, then
    /// <paramref name="second"/> more.
    /// </summary>
    internal void HopAlongLane(Vector3 from, float first, float second)
    {
        var firstLanding = new Vector3(from.X + first, from.Y, from.Z);
        var secondLanding = new Vector3(from.X + first + second, from.Y, from.Z);
        if (_hop is null)
        {
            BuildHop(firstLanding, secondLanding);
            return;
        }
        _hopFirst!.ChangeEndValue(firstLanding);
        _hopSecond!.ChangeEndValue(secondLanding);
        _hop.Restart();
    }

    private void BuildHop(Vector3 firstLanding, Vector3 secondLanding)
    {
        var t = Transform;
        var hop = Tween.Sequence();
        _hopFirst = t.TweenJump(firstLanding, 0.5f, 1, 0.25f).SetEase(Ease.Linear);
        _hopSecond = t.TweenJump(secondLanding, 0.3f, 1, 0.21f).SetEase(Ease.Linear);
        _hop = hop.Append(_hopFirst).Append(_hopSecond).SetTarget(t).SetLink(GameObject).SetAutoKill(false);
    }

    /// <summary>
    /// On a copy made ahead, still switched off: builds its hop and its jump onto a peg, killed at once (before
    /// their first advance they set nothing and run no callback, and a restart lists them anew where tweens
    /// made then would be), so its first drop and jump only aim and restart them as later ones do.
    /// </summary>
    internal void BuildAhead()
    {
        var p = Transform.Position;
        if (_hop is null)
        {
            BuildHop(p, p);
            _hop!.Kill();
        }
        if (_pegJump is null)
        {
            if (_shadow)
                (_shadowShrink = NewShadowShrink(_shadow!)).Kill();
            BuildPegJump(p);
            _pegJump!.Kill();
            _pegGrow!.Kill();
            _landCall!.Kill();
        }
    }

    public void OnPointerDown(PointerEventData eventData) => HandlePointerDown();

    public void OnDrag(PointerEventData eventData)
    {
        if (!_registerPointerDown)
        {
            HandlePointerDown();
            return;
        }
        if (InputHandler.CanDragUpgrades && _isDragging && !_movingToPeg)
            FollowPointer();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // Kept without a cancel for the next press: nothing waits on it.
        if (_pressCTS is not null)
        {
            _spareCTS?.Dispose();
            _spareCTS = _pressCTS;
        }
        _pressCTS = null;
        _registerPointerDown = false;
        if (InputHandler.CanDragUpgrades && _isDragging)
            FinishDrag();
    }

    /// <summary>Called by the peg that takes this pickup's upgrade.</summary>
    public void AttachToPeg(PegController peg) => _currentPeg = peg;

    /// <summary>Frees the peg this pickup sat on, if it still exists.</summary>
    public void DetachFromPeg()
    {
        if (_currentPeg)
            _currentPeg!.DetachUpgrade();
        _currentPeg = null;
    }

    /// <summary>
    /// Jumps onto the peg at <paramref name="pegTransform"/>; 0.55 s later (unscaled) the peg takes the upgrade.
    /// Only the first call does anything.
    /// </summary>
    public void JumpTo(Transform pegTransform)
    {
        ArgumentNullException.ThrowIfNull(pegTransform);
        if (_used)
            return;
        _used = true;
        if (_shadow)
        {
            var shadow = _shadow!;
            shadow.SetParent(null, worldPositionStays: true);
            if (_shadowShrink is null)
                _shadowShrink = NewShadowShrink(shadow);
            else
                _shadowShrink.Restart();
        }
        if (_pegJump is null)
        {
            BuildPegJump(pegTransform.Position);
        }
        else
        {
            _pegJump.ChangeEndValue(pegTransform.Position).Restart();
            _pegGrow!.Restart();
            _landCall!.Restart();
        }
        _jumpPeg = pegTransform;
    }

    private static Tween NewShadowShrink(Transform shadow)
        => shadow.TweenScale(0f, ShadowShrinkTime).SetLink(shadow.GameObject).SetAutoKill(false);

    private void BuildPegJump(Vector3 pegPosition)
    {
        var t = Transform;
        _pegJump = t.TweenJump(pegPosition, JumpPower, 1, JumpTime).SetEase(Ease.OutQuad).SetLink(GameObject).SetAutoKill(false);
        _pegGrow = t.TweenScale(PegScale, JumpTime).SetEase(Ease.OutBack).SetLink(GameObject).SetAutoKill(false);
        _landCall = Tween.DelayedCall(AssignDelay, _land ??= LandOnJumpPeg, unscaled: true).SetLink(GameObject).SetAutoKill(false);
    }

    private void LandOnJumpPeg()
    {
        var pegTransform = _jumpPeg!;
        var t = Transform;
        t.Position = t.Position with { Z = t.Position.Z - PegZOffset };
        if (!pegTransform)
            return;
        var peg = pegTransform.GetComponent<PegController>();
        if (peg is null)
            return;
        peg.AssignUpgrade(_data, this);
        _currentPeg = peg;
        // On the board the pickup draws by its own sorting order, no longer by its height in the lane. Switched
        // off, not removed, so a later drop of this copy groups again.
        var byY = GetComponent<SortingGroupByY>();
        if (byY is not null)
            byY.Enabled = false;
        var group = GetComponent<SortingGroup>();
        if (group is not null)
            group.Enabled = false;
    }

    private void HandlePointerDown()
    {
        _registerPointerDown = true;
        if (!InputHandler.CanDragUpgrades)
            return;
        _pressStart = Quillorb.Engine.Time.GameTime.TimeSinceStart;
        _cam = Camera.Main;
        _pressCTS = CustomUtilities.DisposeTokenSource(_pressCTS);
        _pressCTS = TakePressSource();
        BeginDrag();
    }

    private CancellationTokenSource TakePressSource()
    {
        var spare = _spareCTS;
        _spareCTS = null;
        if (spare is not null && spare.TryReset())
            return spare;
        spare?.Dispose();
        return new CancellationTokenSource();
    }

    /// <summary>
    /// The long-press path: after <c>_longPressSec</c> of game time, begins a drag if the press still holds.
    /// Not used by the game (a press drags at once).
    /// </summary>
    internal async Task WaitLongPressAsync(CancellationToken token)
    {
        if (!await Wait.TrySeconds(_longPressSec, token))
            return;
        if (!token.IsCancellationRequested && !_isDragging && GameInput.GetMouseButton(0))
            BeginDrag();
    }

    private void BeginDrag()
    {
        _isDragging = true;
        DetachFromPeg();
        _offset = new Vector3(0f, _liftY, 0f);
        var t = Transform;
        var tweens = EngineContext.Current.Tweens;
        // Caught again on its way down onto a peg: that move ends here and so does its flag, or the
        // pickup would no longer follow the finger.
        tweens.Kill(t);
        _movingToPeg = false;
        var pointer = PointerWorld();
        var target = new Vector3(pointer.X + _offset.X, pointer.Y + _offset.Y, t.Position.Z);
        // The kill above ended any lift still running, so the kept one restarts as a new one would begin.
        if (_lift is null)
        {
            var lift = Tween.Sequence();
            _liftScale = t.TweenScale(t.LocalScale * _dragScale, BgFadeTime);
            _liftMove = t.TweenMove(target, BgFadeTime);
            _lift = lift.Join(_liftScale).Join(_liftMove).SetEase(Ease.OutQuad).SetTarget(t).SetLink(GameObject).SetAutoKill(false);
        }
        else
        {
            _liftScale!.ChangeEndValue(t.LocalScale * _dragScale);
            _liftMove!.ChangeEndValue(target);
            _lift.Restart();
        }
        TintBackground(_bgDarkColor);
        var pegs = Pegs();
        foreach (var peg in pegs)
            peg.SetHintActive(peg.IsAvailableForUpgrade());
        pegs.Clear();
        Vibrate(HapticType.VerySoft);
    }

    private void FollowPointer()
    {
        var pointer = PointerWorld();
        var t = Transform;
        t.Position = new Vector3(pointer.X + _offset.X, pointer.Y + _offset.Y, t.Position.Z);
    }

    private void FinishDrag()
    {
        _isDragging = false;
        Vibrate(HapticType.Soft);
        var t = Transform;
        PegController? best = null;
        var bestDist = float.PositiveInfinity;
        var pegs = Pegs();
        foreach (var peg in pegs)
        {
            if (!peg.IsAvailableForUpgrade())
                continue;
            var d = Vector3.DistanceSquared(peg.Transform.Position, t.Position);
            if (d < bestDist)
            {
                best = peg;
                bestDist = d;
            }
        }
        if (best is not null)
        {
            _movingToPeg = true;
            EngineContext.Current.Tweens.Kill(t);
            // Killed just above if still running, so the kept one restarts as a new one would begin.
            if (_settleMove is null)
                _settleMove = t.TweenMove(best.Transform.Position, _dropTime).SetEase(Ease.OutQuad).SetLink(GameObject).SetAutoKill(false).OnComplete(_settled ??= Settled);
            else
                _settleMove.ChangeEndValue(best.Transform.Position).Restart();
            best.AssignUpgrade(_data, this);
            _currentPeg = best;
        }
        // Let go again while the last one still grows, with no peg whose move kills it: as before, a new one
        // runs beside it.
        if (_settleGrow is null)
            _settleGrow = NewSettleGrow();
        else if (_settleGrow.IsActive)
            NewSettleGrow().SetAutoKill(true);
        else
            _settleGrow.Restart();
        TintBackground(_bgDefaultColor);
        GameObject.FindObjectsOfType(pegs);
        foreach (var peg in pegs)
            peg.SetHintActive(false);
        pegs.Clear();
    }

    private Tween NewSettleGrow() => Transform.TweenScale(PegScale, _dropTime).SetLink(GameObject).SetAutoKill(false);

    private void Settled()
    {
        var t = Transform;
        t.Position = t.Position with { Z = t.Position.Z - PegZOffset };
        _movingToPeg = false;
    }

    // The scene's pegs, in a list kept for the next call: a drag reads them three times.
    private static List<PegController> Pegs()
    {
        var pegs = s_pegs ??= [];
        GameObject.FindObjectsOfType(pegs);
        return pegs;
    }

    private void TintBackground(Color color)
    {
        var bg = GameController.Instance is { } gc && gc ? gc.BgRenderer : null;
        if (!bg)
            return;
        var renderer = bg!;
        // Any tint still running (this pickup's or another's) ends here, so the kept one restarts as new.
        EngineContext.Current.Tweens.Kill(renderer);
        if (_tint is not null && ReferenceEquals(_tinted, renderer))
        {
            _tint.ChangeEndValue(color).Restart();
            return;
        }
        _tinted = renderer;
        _tint = NewTint(renderer, color);
    }

    // Apart, so the getter's and setter's captures are only allocated for a new tint.
    private static PropertyTween<Color> NewTint(SpriteRenderer renderer, Color color)
        => Tween.To(() => renderer.Color, c => renderer.Color = c, color, BgFadeTime).SetTarget(renderer).SetLink(renderer.GameObject).SetAutoKill(false);

    private static void Vibrate(HapticType type)
    {
        var vibration = Services.Vibration;
        if (vibration)
            vibration.Vibrate(type);
    }

    private Vector2 PointerWorld()
    {
        var screen = InputUtilities.GetPointerPosition();
        if (!_cam)
            return screen;
        var w = _cam!.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(w.X, w.Y);
    }
}
