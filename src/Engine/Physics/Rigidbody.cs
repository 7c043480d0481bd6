namespace NineCalls.Engine;

/// <summary>A body moved by physics (or, kinematic, by its transform).</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
}
