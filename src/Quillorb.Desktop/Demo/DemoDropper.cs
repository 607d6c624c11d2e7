/*
 * Turns time, button presses and board clicks into balls, and mirrors the game state in the HUD.
 * Setup must run first: it stores the HUD and the hero's animator, fills the ball list and adds
 * the listeners, and until then OnUpdate returns at once. The timer and the button go through
 * Volley, a board click goes straight to DropBall, and DropBall alone enforces the ball limit.
 * Gravity reaches balls in two ways: OnGravity changes those in play, and DropBall reads the
 * slider for new ones.
 */
using System.Numerics;
using Quillorb.Engine.Animation;
using Quillorb.Engine.Input;
using Quillorb.Engine.Mathematics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Text;
using Quillorb.Engine.Time;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

namespace Quillorb.Desktop.Demo;

/// <summary>
/// Drops balls onto the board: a volley whenever the countdown ring fills (while auto drop is on), five
/// from the button, and one wherever the board is clicked. Keeps the score and gravity labels current.
/// </summary>
internal sealed class DemoDropper : Component
{
    private const float Period = 2.2f;
    private const int MaxBalls = 90;

    private readonly List<(Sprite Sprite, Color Color)> _balls = new();
    private readonly PhysicsMaterial _ballMaterial = new(bounciness: 0.3f, friction: 0.05f);
    private DemoHud? _hud;
    private Animator? _hero;
    /// <summary>
    /// Starts 55% full, so the first volley comes after about 1 second instead of 2.2.
    /// </summary>
    private float _timer = Period * 0.55f;
    /// <summary>
    /// Differs from the score of 0 that DemoScene sets, so the first update writes the label.
    /// </summary>
    private int _shownScore = -1;
    private int _dropped;

    public void Setup(DemoHud hud, Animator hero)
    {
        _hud = hud;
        _hero = hero;
        // Brass is the default ball; a few carry the upgrade colours.
        foreach (var c in new[] { DemoArt.Brass, DemoArt.Brass, DemoArt.Cyan, DemoArt.Brass, DemoArt.Orange, DemoArt.Brass, DemoArt.Violet, DemoArt.Green })
            _balls.Add((DemoArt.Ball(DemoBall.Radius, c, "ball"), c));
        hud.Drop.OnClick.AddListener(DropFive);
        hud.AutoDrop.OnValueChanged.AddListener(_ => DemoSounds.Instance?.Click());
        hud.Gravity.OnValueChanged.AddListener(OnGravity);
    }

    protected override void OnUpdate()
    {
        if (_hud is not { } hud)
            return;
        if (hud.AutoDrop.IsOn)
        {
            // With auto drop off the timer keeps its value, so the ring pauses and later carries
            // on from there.
            _timer += GameTime.DeltaTime;
            if (_timer >= Period)
            {
                // Reset to 0 and not reduced by Period, so one long frame causes a single volley,
                // and the ring below reads under 100%.
                _timer = 0f;
                Volley(3);
            }
        }
        hud.Countdown.FillAmount = _timer / Period;
        hud.CountdownText.Text = Invariant.Format("{0}%", (int)(100f * _timer / Period));
        if (DemoZone.Score != _shownScore)
        {
            _shownScore = DemoZone.Score;
            hud.Score.Text = Invariant.Format("score {0}", _shownScore);
        }

        // The UI test keeps a press on the button or slider from also dropping a ball on the
        // board.
        if (GameInput.GetMouseButtonDown(0) && !EventSystem.Current.IsPointerOverUI() && Camera.Main is { } camera)
        {
            var m = GameInput.MousePosition;
            var world = camera.ScreenToWorldPoint(new Vector3(m.X, m.Y, 0f));
            // The lower limit sits just above the bins. The upper one lies far above the pegs, so
            // a click there counts too; only its x matters, as the ball starts at DropHeight.
            if (world.X > DemoBoard.Left && world.X < DemoBoard.Right && world.Y > -3.4f && world.Y < 9.6f)
            {
                DemoEffects.Burst(new Vector2(world.X, world.Y), DemoArt.Cyan, count: 20, speed: 3.5f);
                DemoSounds.Instance?.Click();
                // Keeps a ball of radius 0.2 at least 0.1 away from the rails: a click at x 4.6
                // drops at 4.4.
                DropBall(Math.Clamp(world.X, DemoBoard.Left + 0.3f, DemoBoard.Right - 0.3f));
            }
        }
    }

    private void DropFive()
    {
        DemoSounds.Instance?.Click();
        Volley(5);
    }

    private void Volley(int count)
    {
        _hero?.SetTrigger(DemoHero.Shoot);
        DemoSounds.Instance?.Pop();
        var span = DemoBoard.Right - DemoBoard.Left - 1.2f;
        for (var i = 0; i < count; i++)
        {
            // Centres each ball in an equal share of the 8.2 span, then shifts it by up to 0.3.
            // Three balls aim at about -2.73, 0 and 2.73.
            var x = DemoBoard.Left + 0.6f + span * (i + 0.5f) / count + Rng.Range(-0.3f, 0.3f);
            DropBall(x);
        }
        DemoEffects.Burst(new Vector2(0f, DemoBoard.DropHeight), DemoArt.Brass, count: 30, speed: 5f);
    }

    private void OnGravity(float value)
    {
        _hud!.GravityText.Text = Invariant.Format("gravity x{0:0.0}", value);
        foreach (var body in FindObjectsOfType<DemoBall>())
        {
            if (body.GetComponent<Rigidbody>() is { } rb)
                rb.GravityScale = value;
        }
    }

    private void DropBall(float x)
    {
        // Balls still dissolving in a bin count until they are destroyed. At the limit the drop is
        // skipped silently, though Volley still plays its sound and animation.
        if (FindObjectsOfType<DemoBall>().Count >= MaxBalls)
            return;
        // Walks the list in order and wraps around, so the ninth ball looks like the first. The
        // list must not be empty, or the remainder divides by zero.
        var (sprite, _) = _balls[_dropped++ % _balls.Count];
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(x, DemoBoard.DropHeight, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.GravityScale = _hud?.Gravity.Value ?? 1f;
        body.Velocity = new Vector2(Rng.Range(-0.6f, 0.6f), 0f);
        var collider = go.AddComponent<CircleCollider>();
        collider.Radius = DemoBall.Radius;
        collider.Material = _ballMaterial;
        go.AddComponent<DemoBall>();
        // Things that appear pop in with a little overshoot; only the art scales, not the collider.
        var art = GameObject.CreateChild("Art", go.Transform);
        // DemoBall finds this renderer among its children to dissolve it on landing, so the art
        // must stay under the ball.
        var r = art.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = 30;
        art.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        art.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetLink(art);
    }

    private static List<T> FindObjectsOfType<T>() where T : class => GameObject.FindObjectsOfType<T>();
}
