using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;

namespace Quillorb.Engine.Tests.Tweening;

/// <summary>A headless engine stepping exact quarter seconds, so tween times are easy to read.</summary>
internal static class TweenHost
{
    public const float Frame = 0.25f;

    public static HeadlessHost Create()
    {
        var host = new HeadlessHost(Frame);
        host.Engine.Clock.MaxDelta = 1f;
        return host;
    }

    public static GameObject MakeObject(HeadlessHost host, string name = "Mover")
    {
        GameObject? go = null;
        host.Run(() => go = new GameObject(name));
        return go!;
    }
}
