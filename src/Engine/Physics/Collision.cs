using System.Numerics;

namespace NineCalls.Engine;

/// <summary>One point of a contact.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;
}

/// <summary>What a collider struck: the other collider, its object, and the relative velocity at first contact.
/// The engine reuses one instance per hook call: copy what you need, do not keep it.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    /// <summary>Velocity of the other side minus this side at the moment the contact began.</summary>
    public Vector3 relativeVelocity;
    /// <summary>A contact point (the first one) and its normal, pointing from the other side toward this one.</summary>
    public Vector3 point;
    public Vector3 normal;
    public Vector3 impulse;

    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public int contactCount => 1;

    public ContactPoint GetContact(int index) => index == 0
        ? new ContactPoint { point = point, normal = normal }
        : throw new ArgumentOutOfRangeException(nameof(index));
}
