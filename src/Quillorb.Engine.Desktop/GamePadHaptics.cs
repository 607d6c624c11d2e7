using Microsoft.Xna.Framework.Input;
using Quillorb.Engine.Platform;

namespace Quillorb.Engine.Desktop;

/// <summary>
/// Haptics on a desktop: pulses the first connected gamepad's rumble for a length that fits the code
/// (the platform feedback codes: 3 very soft, 0 soft, 25 medium, 17 hard, 13 max), and does nothing for
/// other codes or when no gamepad is connected. The host calls <see cref="Update"/> each frame to end pulses.
/// </summary>
public sealed class GamePadHaptics : IHaptics
{
    private double _remaining;
    private bool _buzzing;
    private bool _available;

    /// <summary>Called once at start-up; looks for gamepad support (missing support just means no rumble).</summary>
    public void Initialise()
    {
        try
        {
            _ = GamePad.GetState(0);
            _available = true;
        }
        catch (Exception)
        {
            _available = false;
        }
    }

    /// <summary>Starts a rumble pulse for <paramref name="code"/> on the first connected pad; never throws.</summary>
    public void PerformHaptic(int code)
    {
        if (!_available)
            return;
        if (Pattern(code) is not var (seconds, low, high))
            return;
        try
        {
            // The state, not the capabilities: those read the pad's name and id as new strings on every call.
            if (!GamePad.GetState(0).IsConnected)
                return;
            if (GamePad.SetVibration(0, low, high))
            {
                _remaining = Math.Max(_remaining, seconds);
                _buzzing = true;
            }
        }
        catch (Exception)
        {
            // A pad pulled out mid-call is not worth a crash.
        }
    }

    /// <summary>Called by the host once per frame with unscaled seconds; stops a pulse when its time is up.</summary>
    public void Update(double unscaledSeconds)
    {
        if (!_buzzing)
            return;
        _remaining -= unscaledSeconds;
        if (_remaining > 0)
            return;
        _buzzing = false;
        try
        {
            GamePad.SetVibration(0, 0f, 0f);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>Seconds and motor strengths (low, high frequency) for a code.</summary>
    internal static (double Seconds, float Low, float High)? Pattern(int code) => code switch
    {
        3 => (0.02, 0.1f, 0.2f),
        0 => (0.035, 0.2f, 0.35f),
        25 => (0.06, 0.45f, 0.55f),
        17 => (0.09, 0.75f, 0.8f),
        13 => (0.14, 1f, 1f),
        _ => null,
    };
}
