/*
 * Builds the ground, boxes and trigger zones that the physics tests put in their scenes. Ground
 * and Zone get a collider but no Rigidbody, so they are static; Box gets both and moves under
 * physics unless it is made kinematic.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Physics;

/// <summary>Small scene pieces shared by the physics tests.</summary>
internal static class PhysicsFixture
{
    public static GameObject Ground(float size = 200f, int layer = 0)
    {
        var g = new GameObject("ground") { layer = layer };
        // The slab is 1 thick, so its top lies at y = 0 and a resting object's height can be read
        // straight from its position.
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return g;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false)
    {
        var o = new GameObject(name);
        o.transform.position = position;
        o.AddComponent<BoxCollider>().size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.isKinematic = kinematic;
        return o;
    }

    public static GameObject Zone(string name, Vector3 position, Vector3 size, string tag = "Untagged")
    {
        var z = new GameObject(name) { tag = tag };
        z.transform.position = position;
        var c = z.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = true;
        return z;
    }
}
