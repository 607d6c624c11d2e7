using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Engine.Rendering;
using Quillorb.Engine.Time;
using Quillorb.Engine.Tweening;

namespace Quillorb.Desktop.Demo;

/// <summary>A falling ball: ticks the pegs it hits and dissolves away once it lands in a bin.</summary>
internal sealed class DemoBall : Component
{
    public const float Radius = 0.2f;

    // Many balls hitting at once would buzz; one tick per short window is enough to hear the rain.
    private static float s_lastTick = -1f;

    private bool _landed;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.GetComponent<DemoPeg>() is not { } peg)
            return;
        peg.Hit();
        var now = GameTime.TimeSinceStart;
        if (now - s_lastTick > 0.05f || now < s_lastTick)
        {
            s_lastTick = now;
            DemoSounds.Instance?.Tick();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_landed || other.GetComponent<DemoZone>() is not { } zone)
            return;
        _landed = true;
        zone.Catch(Transform.Position2D);
        GetComponent<Rigidbody>()!.Simulated = false;
        var material = GetComponentInChildren<SpriteRenderer>()!.Material;
        material.SetFloat(Material.DissolveAmount, 1f);
        Tween.To(() => material.GetFloat(Material.DissolveAmount), v => material.SetFloat(Material.DissolveAmount, v), 0f, 0.6f)
            .SetEase(Ease.InQuad)
            .SetLink(GameObject)
            .OnComplete(() => GameObject.Destroy(GameObject));
    }
}
