/*
 * Drops a unit box from a height of 3 and expects it, three simulated seconds later, to lie still
 * on the ground.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_box_falls_and_rests_on_the_ground()
    {
        using var ctx = new EngineContext();
        GameObject box = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground();
            box = PhysicsFixture.Box("box", new Vector3(0, 3, 0), Vector3.One);
        });
        ctx.RunSeconds(3f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        // A bouncing box could be at the right height by chance, so its speed is checked too.
        Assert.InRange(box.GetComponent<Rigidbody>()!.velocity.Length(), 0f, 0.05f);
    }
}
