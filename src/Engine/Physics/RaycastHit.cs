using System.Numerics;

namespace NineCalls.Engine;

/// <summary>What a ray met: the collider, the point and surface normal, and how far along the ray.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public readonly Transform transform => collider.transform;
    public readonly GameObject gameObject => collider.gameObject;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}
