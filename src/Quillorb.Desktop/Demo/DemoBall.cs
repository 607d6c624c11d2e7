using System.Numerics;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Time;

namespace Quillorb.Desktop.Demo;

/// <summary>A ball that falls, bounces off the pegs and the side walls, and dissolves away at the floor.</summary>
internal sealed class DemoBall : Component
{
    public const float Radius = 26f;
    private const float Gravity = -2600f;
    private const float Floor = 330f;

    private Vector2 _velocity;
    private float _fade = 1f;

    /// <summary>Where the pegs are (canvas units) and how big; set by the scene.</summary>
    public static List<Vector2> Pegs { get; } = new();

    public const float PegRadius = 20f;

    public void Launch(Vector2 velocity) => _velocity = velocity;

    protected override void OnUpdate()
    {
        var dt = GameTime.DeltaTime;
        var sprite = GetComponent<DemoSprite>()!;
        var p = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (p.Y < Floor)
        {
            _fade -= dt * 1.6f;
            sprite.Dissolve = MathF.Max(0f, _fade);
            if (_fade <= 0f)
                GameObject.Destroy(GameObject);
            return;
        }

        _velocity.Y += Gravity * dt;
        p += _velocity * dt;
        foreach (var peg in Pegs)
        {
            var d = p - peg;
            var min = Radius + PegRadius;
            if (d.LengthSquared() >= min * min || d.LengthSquared() < 1e-6f)
                continue;
            var n = Vector2.Normalize(d);
            p = peg + n * min;
            var along = Vector2.Dot(_velocity, n);
            if (along < 0f)
                _velocity -= 1.55f * along * n;
        }
        if (p.X < 80f + Radius || p.X > DemoCanvas.Width - 80f - Radius)
        {
            p.X = Math.Clamp(p.X, 80f + Radius, DemoCanvas.Width - 80f - Radius);
            _velocity.X = -_velocity.X * 0.6f;
        }
        Transform.Position = new Vector3(p, 0f);
        Transform.Rotation += _velocity.X * dt * 0.8f;
    }
}
