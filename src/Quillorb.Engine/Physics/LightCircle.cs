using nkast.Aether.Physics2D.Dynamics;

namespace Quillorb.Engine.Physics;

/// <summary>A dynamic circle taking part in the light pass for one step: where it is, how big, how heavy, how fast.</summary>
internal struct LightCircle
{
    public Body Body;
    public Collider Collider;
    public float X;
    public float Y;
    public float Radius;
    public float InverseMass;
    public float Bounciness;
    public float VelocityX;
    public float VelocityY;
    public bool Awake;
    public bool Pushed;
}
