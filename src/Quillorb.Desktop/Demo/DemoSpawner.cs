/*
 * Creates falling balls from two triggers, a mouse click inside the canvas and a repeating timer.
 * OnCreated prepares one sprite per colour and a generated tick sound; OnUpdate then checks both
 * triggers each frame and calls Drop. The running count _dropped picks the colour, the sideways
 * launch speed and the timer's drop position, so clicks also shift the pattern that timed balls
 * follow.
 */
using System.Numerics;
using Quillorb.Engine.Audio;
using Quillorb.Engine.Input;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Time;
using Quillorb.Engine.Tweening;

namespace Quillorb.Desktop.Demo;

/// <summary>Drops a ball where the player clicks (above the board), and one by itself now and then.</summary>
internal sealed class DemoSpawner : Component
{
    private static readonly Color[] s_colours =
    [
        Color.FromHex("#E9B949"), Color.FromHex("#38D6F2"), Color.FromHex("#FF7A2E"), Color.FromHex("#A06BFF"), Color.FromHex("#5BE37D"),
    ];

    private readonly List<Sprite> _balls = new();
    private AudioSource? _tick;
    private float _untilNext = 0.15f;
    private int _dropped;

    protected override void OnCreated()
    {
        // The sprites are made once and shared by the balls. Dividing the 64-pixel picture by the
        // ball's diameter makes the drawn size match DemoBall.Radius.
        foreach (var c in s_colours)
            _balls.Add(Sprite.Create(DemoArt.Ball(64, c, Color.Lerp(c, Color.Black, 0.45f)), 64f / (DemoBall.Radius * 2f)));
        _tick = GameObject.AddComponent<AudioSource>();
        _tick.Clip = Tick();
        _tick.Volume = 0.5f;
    }

    protected override void OnUpdate()
    {
        if (GameInput.GetMouseButtonDown(0))
        {
            var screen = GameInput.MousePosition;
            var canvas = new Vector2(screen.X, screen.Y) / DemoCanvas.PixelsPerUnit;
            // Clicks outside the play field arrive as they are; refuse them.
            if (canvas.X >= 0f && canvas.X <= DemoCanvas.Width && canvas.Y >= 0f && canvas.Y <= DemoCanvas.Height)
            {
                // The height is raised to at least 1000: a click at y 300 drops from 1000, one at
                // y 1500 stays there.
                Drop(new Vector2(canvas.X, MathF.Max(canvas.Y, 1000f)));
                _tick?.Play();
            }
        }

        _untilNext -= GameTime.DeltaTime;
        if (_untilNext <= 0f)
        {
            // The timer is set afresh rather than added to, so a long frame yields one ball and
            // not a burst.
            _untilNext = 0.45f;
            // The remainder keeps x within 300 to 779 and scatters successive balls: counts 0, 1,
            // 2, 3 give 300, 473, 646, 339.
            Drop(new Vector2(300f + (_dropped * 173) % 480, 1500f));
        }
    }

    // A short bright blip: a decaying sine with a touch of its octave.
    private static AudioClip Tick()
    {
        var rate = AudioClip.DefaultSampleRate;
        // A twelfth of a second is enough: by then the envelope has fallen to about exp(-5), or
        // 0.007, so the end makes no audible click.
        var samples = new float[rate / 12];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            var env = MathF.Exp(-t * 60f);
            samples[i] = env * (0.6f * MathF.Sin(2f * MathF.PI * 1320f * t) + 0.25f * MathF.Sin(2f * MathF.PI * 2640f * t));
        }
        return new AudioClip("tick", samples, rate);
    }

    private void Drop(Vector2 at)
    {
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(at, 0f);
        var sprite = ball.AddComponent<DemoSprite>();
        sprite.Sprite = _balls[_dropped % _balls.Count];
        sprite.Order = 10;
        // Things that appear pop in with a little overshoot.
        ball.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        ball.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetLink(ball);
        // The factor runs from -4 to 4, giving speeds of -160 to 160. As 37 leaves 1 when divided
        // by 9, successive balls step through -160, -120, -80 and so on, then start over.
        ball.AddComponent<DemoBall>().Launch(new Vector2(((_dropped * 37) % 9 - 4) * 40f, 0f));
        _dropped++;
    }
}
