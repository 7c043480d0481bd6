/*
 * Checks that each collider shape has its proper size in the simulation, and that a kinematic body
 * reaches the pose it is told to move to. The first test drops one shape per row and reads its
 * size from the height at which it comes to rest; the second waits for a physics step and compares
 * the pose with the target.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Physics;

public class ShapeTests
{
    /// <summary>
    /// The text is also the key of the switch in the test: a row without a matching case would get
    /// no collider.
    /// </summary>
    public static TheoryData<string, float> RestingHeights => new()
    {
        // shape, height of the object's origin when it rests on the ground
        { "box 1x2x1", 1.0f },
        { "sphere r0.5", 0.5f },
        { "capsule upright h2 r0.5", 1.0f },
        { "capsule along X h3 r0.4", 0.4f },
        { "capsule along Z h3 r0.4", 0.4f },
        { "box scaled x3", 1.5f },
    };

    [Theory]
    [MemberData(nameof(RestingHeights))]
    public void Each_shape_rests_on_the_ground_at_its_size(string shape, float expected)
    {
        using var ctx = new EngineContext();
        GameObject o = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground();
            o = new GameObject(shape);
            o.transform.position = new Vector3(0, 3, 0);
            switch (shape)
            {
                case "box 1x2x1": o.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1); break;
                // Sets no size: the sphere here and the upright capsule below rely on the
                // collider's defaults matching the row's name.
                case "sphere r0.5": o.AddComponent<SphereCollider>(); break;
                case "capsule upright h2 r0.5": o.AddComponent<CapsuleCollider>(); break;
                // Direction 0 lays the capsule along X, so its height of 3 is horizontal and only
                // the radius of 0.4 holds the origin up.
                case "capsule along X h3 r0.4": { var c = o.AddComponent<CapsuleCollider>(); c.direction = 0; c.height = 3; c.radius = 0.4f; break; }
                case "capsule along Z h3 r0.4": { var c = o.AddComponent<CapsuleCollider>(); c.direction = 2; c.height = 3; c.radius = 0.4f; break; }
                // A collider of default size under a scale of 3 is 3 high, so the origin rests at
                // 1.5.
                case "box scaled x3": o.transform.localScale = new Vector3(3, 3, 3); o.AddComponent<BoxCollider>(); break;
            }
            var rb = o.AddComponent<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezeRotation; // no toppling: we check the size only
        });
        ctx.RunSeconds(3f);
        Assert.InRange(o.transform.position.Y, expected - 0.03f, expected + 0.03f);
    }

    [Fact]
    public void MovePosition_carries_a_kinematic_body_to_its_target_over_one_step()
    {
        using var ctx = new EngineContext();
        Rigidbody rb = null!;
        ctx.Lifecycle.Build(() => rb = PhysicsFixture.Box("lift", Vector3.Zero, Vector3.One, kinematic: true).GetComponent<Rigidbody>()!);
        ctx.RunFrames(2);
        long k = ctx.Physics.StepCount;
        rb.MovePosition(new Vector3(0, 2, 0));
        rb.MoveRotation(VectorMath.Euler(0, 90, 0));
        // A frame need not contain a physics step, so this runs until the step count has risen,
        // for at most 10 frames.
        Assert.True(ctx.RunUntil(() => ctx.Physics.StepCount > k, 10));
        Assert.InRange(Vector3.Distance(rb.transform.position, new Vector3(0, 2, 0)), 0f, 1e-4f);
        Assert.InRange(VectorMath.Angle(rb.transform.rotation, VectorMath.Euler(0, 90, 0)), 0f, 0.01f);
    }
}
