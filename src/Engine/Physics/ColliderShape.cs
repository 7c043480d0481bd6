using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace NineCalls.Engine;

/// <summary>A Jitter shape placed in its body's frame that knows the collider it stands for
/// (ray casts, trigger queries and contacts map back to components through it).</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider collider;
    public readonly bool isTrigger;
    readonly JVector offset;
    readonly JMatrix rotation;   // a pure rotation: sizes are baked into the inner shape
    readonly bool identity;

    public ColliderShape(RigidBodyShape shape, in JVector translation, in JMatrix rotation, Collider collider)
        : base(shape, translation, rotation)
    {
        this.collider = collider;
        isTrigger = collider.isTrigger;
        layer = collider.gameObject.layer;
        offset = translation;
        this.rotation = rotation;
        var d = rotation - JMatrix.Identity;
        identity = d.M11 == 0 && d.M12 == 0 && d.M13 == 0 && d.M21 == 0 && d.M22 == 0 && d.M23 == 0 && d.M31 == 0 && d.M32 == 0 && d.M33 == 0;
    }

    /// <summary>The object's layer, kept here so filters need not chase the object (updated when it changes).</summary>
    public int layer;

    /// <summary>Casts against the inner shape's exact test (boxes and spheres have fast ones) instead of the
    /// general support-map cast a transformed shape falls back to.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (identity)
        {
            bool hit = OriginalShape.LocalRayCast(origin - offset, direction, out normal, out lambda);
            return hit;
        }
        JVector.TransposedTransform(origin - offset, rotation, out JVector o);
        JVector.TransposedTransform(direction, rotation, out JVector d);
        if (!OriginalShape.LocalRayCast(o, d, out JVector n, out lambda)) { normal = JVector.Zero; return false; }
        JVector.Transform(n, rotation, out normal);
        return true;
    }
}
