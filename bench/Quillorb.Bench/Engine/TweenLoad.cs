/*
 * Gives each tween its own new object and varies the durations from 1 to 1.6 in a cycle of seven,
 * so they don't all turn together; tween 8 gets 1.1.
 */
using Quillorb.Engine.Objects;
using Quillorb.Engine.Tweening;

namespace Quillorb.Bench.Engine;

/// <summary>Starts endless tweens for the frame benchmark.</summary>
internal static class TweenLoad
{
    public static void Start(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("tweened");
            go.Transform.TweenMoveY(5f, 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
