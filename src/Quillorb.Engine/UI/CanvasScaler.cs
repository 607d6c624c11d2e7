using System.Numerics;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.UI;

/// <summary>
/// Scales a screen-space canvas so a layout made for <see cref="ReferenceResolution"/> fits the screen:
/// the scale factor blends (on a log scale) between matching the width (<see cref="Match"/> 0) and
/// matching the height (1).
/// </summary>
public sealed class CanvasScaler : Component
{
    /// <summary>The portrait reference of the game's layouts.</summary>
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    [Authored] private Vector2 _referenceResolution = DefaultReference;
    [Authored] private float _match;

    /// <summary>The resolution layouts are authored for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution must be positive.");
            _referenceResolution = value;
            GetComponent<Canvas>()?.NotifyLayout();
        }
    }

    /// <summary>0 matches the width, 1 the height, values between blend the two.</summary>
    public float Match
    {
        get => _match;
        set
        {
            _match = Math.Clamp(value, 0f, 1f);
            GetComponent<Canvas>()?.NotifyLayout();
        }
    }

    /// <summary>Screen pixels per canvas unit for a screen of <paramref name="screen"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f)
            return 1f;
        var w = MathF.Log2(screen.X / _referenceResolution.X);
        var h = MathF.Log2(screen.Y / _referenceResolution.Y);
        return MathF.Pow(2f, w + (h - w) * _match);
    }
}
