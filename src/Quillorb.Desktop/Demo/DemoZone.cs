/*
 * Reacts to a ball landing in a bin: Catch adds Multiplier to the shared Score, then sets off
 * particles, a chime and the optional label and glow animations.
 */
using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Tweening;

namespace Quillorb.Desktop.Demo;

/// <summary>A catch bin at the bottom of the board (a trigger): counts what lands and pulses its label.</summary>
internal sealed class DemoZone : Component
{
    [Authored] public int Multiplier = 1;
    [Authored] public Color Color;
    [Authored] public TextRenderer? Label;
    [Authored] public SpriteRenderer? Glow;

    private Tween? _glow;

    /// <summary>
    /// Static, so the zones add to one total, which outlives any single zone.
    /// </summary>
    public static int Score { get; set; }

    public void Catch(Vector2 at)
    {
        Score += Multiplier;
        DemoEffects.Burst(at, Color, count: 18, speed: 4.5f, upward: true);
        DemoSounds.Instance?.Chime();
        if (Label is { } label)
        {
            var t = label.Transform;
            t.LocalScale = new Vector3(1.45f, 1.45f, 1f);
            t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetLink(label.GameObject);
        }
        if (Glow is { } glow)
        {
            // Stops the previous fade first; otherwise two tweens would write the same colour
            // during quick catches. Each catch restarts at alpha 0.9 and fades to 0.25.
            _glow?.Kill();
            glow.Color = glow.Color.WithAlpha(0.9f);
            _glow = Tween.To(() => glow.Color, c => glow.Color = c, glow.Color.WithAlpha(0.25f), 0.6f).SetLink(GameObject);
        }
    }
}
