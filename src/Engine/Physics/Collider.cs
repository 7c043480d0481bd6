using System.Numerics;

namespace NineCalls.Engine;

/// <summary>A shape that takes part in contacts. Without a rigid body on it or a parent it is static.</summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps and pushes nothing.</summary>
    public bool isTrigger;
    public Vector3 center;
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>What a collider struck: the other collider, its object and the contact's relative velocity.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public Vector3 relativeVelocity;
    public Vector3 point;
    public Vector3 normal;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
