/*
 * Steps a bare Jitter2 world under the same load as the engine layer, as the yardstick for its
 * cost. The constructor lays out bodies from PhysicsBenchmark's shared helpers; each Step then
 * works out wheel and sensor rays car by car, writes the resulting velocities straight into the
 * bodies, and lets the world integrate once at the end. The field own ties Step to the ray filter
 * and must name the car whose rays are being cast.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace NineCalls.Bench;

/// <summary>The baseline of the physics benchmark: the same ground, buildings and cars straight in a Jitter2 world,
/// with the same suspension rays, wheel forces (spring-damper, drive, sideways grip) and sensor rays, and no engine
/// around it: no components, transforms, hooks or triggers.</summary>
internal sealed class PhysicsBenchmarkPlain
{
    internal readonly JWorld world;
    readonly RigidBody[] cars;
    readonly JVector[] wheelSpots = { new(-0.8f, 0.5f, 1.4f), new(0.8f, 0.5f, 1.4f), new(-0.8f, 0.5f, -1.4f), new(0.8f, 0.5f, -1.4f) };
    readonly JVector[] sensorSpots = { new(-0.7f, 0.8f, 2.2f), new(0f, 0.8f, 2.2f), new(0.7f, 0.8f, 2.2f) };
    readonly JVector[] sensorDirs;
    readonly DynamicTree.RayCastFilterPre notOwn;
    RigidBody? own;
    long steps;
    public int hits;

    /// <summary>
    /// Centre of mass in car coordinates. Body positions here are mass centres, so starts have it
    /// added, while the box, wheels and sensors have it subtracted: the box centre at height 0.8
    /// becomes 0.45.
    /// </summary>
    static readonly JVector Com = new(0, 0.35f, 0);

    public PhysicsBenchmarkPlain(int carCount)
    {
        world = new JWorld { SolveMode = Jitter2.SolveMode.Deterministic };
        // Built once and reads own at each call, so Step switches cars by setting the field,
        // without a new delegate per ray.
        notOwn = p => p is RigidBodyShape s && s.RigidBody != own;
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(3000, 1, 3000), MassInertiaUpdateMode.Preserve);
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < 300; i++)
        {
            var (c, s) = PhysicsBenchmark.Building(i);
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(s.X, s.Y, s.Z), MassInertiaUpdateMode.Preserve);
            b.Position = new JVector(c.X, c.Y, c.Z);
            b.MotionType = MotionType.Static;
        }
        cars = new RigidBody[carCount];
        for (int i = 0; i < carCount; i++)
        {
            var at = PhysicsBenchmark.CarStart(i, carCount);
            var car = world.CreateRigidBody();
            car.AddShape(new TransformedShape(new BoxShape(1.8f, 0.9f, 4.2f), new JVector(0, 0.8f, 0) - Com), MassInertiaUpdateMode.Preserve);
            car.SetMassInertia(1200f);
            // Built-in damping is off because Step applies its own drag.
            car.Damping = (0f, 0f);
            car.Position = new JVector(at.X, at.Y, at.Z) + Com;
            cars[i] = car;
        }
        sensorDirs = new JVector[3];
        for (int s = 0; s < 3; s++)
        {
            var d = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (s - 1) * 20f * MathF.PI / 180f));
            sensorDirs[s] = new JVector(d.X, d.Y, d.Z);
        }
    }

    public void Step()
    {
        const float dt = PhysicsBenchmark.Step;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            own = car;
            // A reference, not a copy: velocity changes below land in the body at once, so each
            // wheel sees the effect of the one before.
            ref var d = ref car.Data;
            var q = d.Orientation;
            var up = JVector.Transform(JVector.UnitY, q);
            var down = -up;
            float steer = PhysicsBenchmark.SteerAt(i, steps) * MathF.PI / 180f;
            for (int w = 0; w < 4; w++)
            {
                var top = d.Position + JVector.Transform(wheelSpots[w] - Com, q);
                // down has unit length, so lambda is the distance to the ground. A miss means the
                // wheel hangs free and adds no force.
                if (!world.DynamicTree.RayCast(top, down, 0.65f, notOwn, null, out _, out _, out float lambda)) continue;
                var contact = top + lambda * down;
                float compression = MathF.Min(0.65f - lambda, 0.3f);
                var r = contact - d.Position;
                var vp = d.Velocity + (d.AngularVelocity % r);
                // At rest with compression 0.15 this is 300 * 9.81 = 2943, a quarter of the car's
                // weight. The floor of 0 keeps the spring from pulling the car down.
                float load = MathF.Max(0f, 300f * 9.81f + 35000f * (compression - 0.15f) + 4500f * -(vp * up));
                var fwd = JVector.Transform(new JVector(w < 2 ? MathF.Sin(steer) : 0f, 0, w < 2 ? MathF.Cos(steer) : 1f), q);
                var side = up % fwd;
                float fx = w >= 2 ? PhysicsBenchmark.Torque / 0.35f : 0f;
                // The force that would cancel 80 percent of the sideways speed of 300 kg within
                // one step.
                float fy = -(vp * side) * 300f / dt * 0.8f;
                float grip = load;
                // Drive and side force share one grip limit equal to the load. With fx = 1429, fy
                // = 6000 and load 2943, demand is about 2.1 and both shrink by that factor. The
                // small floor avoids dividing by zero.
                float demand = MathF.Sqrt(fx * fx + fy * fy) / MathF.Max(grip, 1e-3f);
                if (demand > 1f) { fx /= demand; fy /= demand; }
                var j = (up * load + fwd * fx + side * fy) * dt;
                d.Velocity += JVector.Multiply(j, d.InverseMassVector);
                JVector.Transform(r % j, d.InverseInertiaWorld, out JVector dw);
                d.AngularVelocity += dw;
            }
            d.Velocity *= 1f / (1f + 0.3f * dt);
            d.AngularVelocity *= 1f / (1f + 0.05f * dt);
            for (int s = 0; s < 3; s++)
            {
                var o = d.Position + JVector.Transform(sensorSpots[s] - Com, q);
                if (world.DynamicTree.RayCast(o, JVector.Transform(sensorDirs[s], q), PhysicsBenchmark.SensorLength, notOwn, null, out _, out _, out _)) hits++;
            }
        }
        own = null;
        world.Step(dt, multiThread: false);
        // Advanced last, so the first step steers with k = 0.
        steps++;
    }
}
