using System.Numerics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;
using Quillorb.Engine.UI;

namespace Quillorb.Game.Tests.Views;

/// <summary>
/// A headless engine with frames of 1/16 s, so quarter seconds are whole frames and times add up exactly,
/// and a small UI tree to put views on.
/// </summary>
internal sealed class ViewScene : SceneFixture
{
    public const float Frame = 1f / 16f;

    public ViewScene()
        : base(Frame)
    {
    }

    /// <summary>Plays <paramref name="seconds"/> of frames (a whole number of 1/16 s frames).</summary>
    public void Play(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        if (frames > 0)
            Host.Step(frames);
    }

    public int LiveTweens => Run(() => Host.Engine.Tweens.ActiveCount);

    /// <summary>A rectangle under a fixed-size parent rectangle with centred anchors, so its local position is its anchored one.</summary>
    public static RectTransform Rect(string name = "View", Vector2? anchored = null)
    {
        var parent = (RectTransform)GameObject.CreateUi("Parent").Transform;
        parent.SizeDelta = new Vector2(400f, 400f);
        var rt = (RectTransform)GameObject.CreateUi(name, parent).Transform;
        rt.SizeDelta = new Vector2(100f, 50f);
        rt.AnchoredPosition = anchored ?? Vector2.Zero;
        return rt;
    }

    public static bool Alive(Tween? tween) => tween is { IsActive: true };
}
