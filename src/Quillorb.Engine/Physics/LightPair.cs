namespace Quillorb.Engine.Physics;

/// <summary>Two overlapping circles of the light pass: the normal from A to B, the speed they must part at, the impulse so far.</summary>
internal struct LightPair
{
    public int A;
    public int B;
    public float NormalX;
    public float NormalY;
    public float TargetSpeed;
    public float Impulse;
}
