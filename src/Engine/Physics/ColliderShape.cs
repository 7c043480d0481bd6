using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace NineCalls.Engine;

/// <summary>A Jitter shape placed in its body's frame that knows the collider it stands for
/// (ray casts, trigger queries and contacts map back to components through it).</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider collider;
    public readonly bool isTrigger;
    /// <summary>The object's layer, read live (scripts may move objects between layers).</summary>
    public int layer => collider.gameObject.layer;

    public ColliderShape(RigidBodyShape shape, in JVector translation, in JMatrix rotation, Collider collider)
        : base(shape, translation, rotation)
    {
        this.collider = collider;
        isTrigger = collider.isTrigger;
    }
}
