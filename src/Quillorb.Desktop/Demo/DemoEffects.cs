using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Particles;
using Quillorb.Engine.Rendering;

namespace Quillorb.Desktop.Demo;

/// <summary>One-shot particle bursts (all round, or a fountain upward) that remove themselves when their last spark has faded.</summary>
internal static class DemoEffects
{
    private static Sprite? s_spark;

    /// <summary>Made once per boot: sprites belong to the engine run that drew them.</summary>
    public static void Load() => s_spark = DemoArt.Spark();

    public static ParticleEffect Burst(Vector2 at, Color color, int count = 30, float speed = 4f, float size = 0.3f, bool upward = false)
    {
        var go = new GameObject("Burst");
        go.Transform.Position = new Vector3(at, -1f);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Sprite = s_spark;
        fx.Duration = 0.1f;
        fx.EmissionRate = 0f;
        fx.Bursts = [new ParticleBurst(0f, count)];
        fx.Shape = upward ? ParticleShape.Cone : ParticleShape.Circle;
        fx.ConeAngle = 35f;
        fx.ShapeRadius = 0.12f;
        fx.SetStartLifetime(0.35f, 0.8f);
        fx.SetStartSpeed(speed * 0.4f, speed);
        fx.SetStartSize(size * 0.5f, size);
        fx.StartColor = DemoArt.Lighter(color, 0.2f);
        fx.SetColorOverLifetime(new Color(1f, 1f, 1f, 1f), color.WithAlpha(0f));
        fx.GravityModifier = 0.6f;
        fx.StopAction = ParticleStopAction.Destroy;
        var renderer = go.GetComponent<ParticleRenderer>()!;
        renderer.SortingOrder = 60;
        return fx;
    }
}
