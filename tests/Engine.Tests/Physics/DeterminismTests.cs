/*
 * Checks that the physics gives identical results for identical input. Run builds a scene in a
 * fresh context with a fixed seed, drives it for a number of physics steps and returns the final
 * poses; the test calls it twice and compares the floats as bits. Each control input is worked out
 * from the step count and the car's index, so nothing outside the simulation can make the two runs
 * differ.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Cars driving circles and figure eights among falling, colliding crates; the poses after the run.</summary>
    internal static List<Vector3> Run(int steps)
    {
        using var ctx = new EngineContext(new EngineOptions { Seed = 7 });
        var cars = new List<TestCar>();
        var crates = new List<Rigidbody>();
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground(2000f);
            for (int i = 0; i < 4; i++) cars.Add(TestCar.Build(new Vector3(i * 12f, 0.2f, 0), i * 30f, "car" + i));
            for (int i = 0; i < 12; i++)
                crates.Add(PhysicsFixture.Box("crate" + i, new Vector3(5 + i % 3 * 1.1f, 1 + i * 1.2f, 30 + i % 2 * 0.4f), Vector3.One, 20f).GetComponent<Rigidbody>()!);
        });
        for (int i = 0; i < cars.Count; i++) cars[i].body.drag = 0.2f;
        int stepsDone = 0;
        while (stepsDone < steps)
        {
            for (int i = 0; i < cars.Count; i++)
            {
                float phase = stepsDone * 0.002f + i;
                // The integer division makes blocks of 500 steps, and a car brakes in one block
                // out of seven: car 0 in steps 0 to 499, car 1 first in steps 3000 to 3499, where
                // 6 + 1 = 7.
                cars[i].Drive(400f + 200f * MathF.Sin(phase), brakeTorque: (stepsDone / 500 + i) % 7 == 0 ? 800f : 0f, steer: 25f * MathF.Sin(phase * 1.7f));
            }
            long before = ctx.Physics.StepCount;
            ctx.RunFrames(1);
            // One frame need not be one physics step, so progress is read from the engine's own
            // counter.
            stepsDone += (int)(ctx.Physics.StepCount - before);
        }
        var poses = new List<Vector3>();
        foreach (var c in cars) { poses.Add(c.root.transform.position); poses.Add(c.root.transform.eulerAngles); }
        foreach (var c in crates) poses.Add(c.transform.position);
        return poses;
    }

    [Fact]
    public void The_same_scene_gives_the_same_poses_bit_for_bit_after_10000_steps()
    {
        var a = Run(10_000);
        var b = Run(10_000);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(a[i].X), BitConverter.SingleToInt32Bits(b[i].X));
            Assert.Equal(BitConverter.SingleToInt32Bits(a[i].Y), BitConverter.SingleToInt32Bits(b[i].Y));
            Assert.Equal(BitConverter.SingleToInt32Bits(a[i].Z), BitConverter.SingleToInt32Bits(b[i].Z));
        }
        // and the cars really went somewhere
        Assert.True(a[0].Length() > 10f);
    }
}
