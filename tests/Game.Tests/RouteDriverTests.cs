/*
 * Drives a RouteDriver car over flat ground with real physics and checks that it follows its
 * waypoints, stops when disabled and can loop. World builds the ground, four waypoints and the car
 * in a new engine with a fixed seed. The tests step that engine with RunUntil, whose condition
 * doubles as a probe that records waypoints and speed along the way.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Platform;

namespace NineCalls.Game.Tests;

/// <summary>The route driver of mission cars: follows its waypoints on its wheels, and rolls to a stop once disabled.</summary>
public class RouteDriverTests
{
    /// <summary>
    /// The caller owns the returned context and must dispose of it.
    /// </summary>
    static (EngineContext ctx, RouteDriver driver, Transform[] route) World(float speed, bool loop = false)
    {
        var ctx = new EngineContext(new EngineOptions { Seed = 3 });
        RouteDriver? driver = null;
        Transform[] route = Array.Empty<Transform>();
        ctx.Lifecycle.Build(() =>
        {
            var ground = new GameObject("Ground");
            // The box is 1 high and centred at -0.5, so its top lies at height 0, level with the
            // waypoints.
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(600, 1, 600);
            var points = new[] { new Vector3(0, 0, 40), new Vector3(25, 0, 70), new Vector3(60, 0, 75), new Vector3(90, 0, 40) };
            route = points.Select((p, i) =>
            {
                var w = new GameObject($"Waypoint{i}");
                w.transform.position = p;
                return w.transform;
            }).ToArray();
            driver = RouteDriverCar.Build("MissionCar", new Vector3(0, 0.3f, 0), Quaternion.Identity, route, speed);
            // Set inside the build, before the car has run a frame.
            driver.loop = loop;
        });
        return (ctx, driver!, route);
    }

    [Fact]
    public void The_car_passes_its_waypoints_in_order_at_about_its_speed_and_holds_at_the_last()
    {
        var (ctx, driver, route) = World(12f);
        using var _ = ctx;
        var body = driver.GetComponent<Rigidbody>()!;
        var order = new List<int>();
        float topSpeed = 0f;
        bool done = ctx.RunUntil(() =>
        {
            // Notes a waypoint only when it changes, which turns the repeated samples into the
            // order of the visits.
            if (order.Count == 0 || order[^1] != driver.CurrentWaypoint) order.Add(driver.CurrentWaypoint);
            topSpeed = MathF.Max(topSpeed, body.velocity.Length());
            // The route is about 160 units long, some 13 seconds at speed 12, so the limit of 60 *
            // 60 is generous and is reached only by a stuck car.
            return driver.finished;
        }, 60 * 60);
        Assert.True(done, $"stuck at waypoint {driver.CurrentWaypoint}, at {driver.transform.position}");
        Assert.Equal(new[] { 0, 1, 2, 3 }, order);
        Assert.InRange(topSpeed, 9f, 14f);
        // Height is set to 0 so that only the distance along the ground counts.
        Assert.True(Vector3.Distance(driver.transform.position with { Y = 0 }, route[^1].position) < 6f);
        ctx.RunSeconds(4f);
        Assert.True(body.velocity.Length() < 0.3f, "it holds at the end of the route");
        // Below this height the car would have dropped through the ground.
        Assert.True(driver.transform.position.Y > -0.5f);
    }

    [Fact]
    public void Disabling_the_driver_takes_the_driving_away_and_the_car_rolls_to_a_stop()
    {
        var (ctx, driver, _) = World(12f);
        using var _ = ctx;
        var body = driver.GetComponent<Rigidbody>()!;
        Assert.True(ctx.RunUntil(() => body.velocity.Length() > 10f, 60 * 20));
        driver.enabled = false;
        // Read before any further frame runs: disabling must clear the motor torque by itself,
        // since a disabled driver no longer updates it.
        Assert.Equal(0f, driver.WheelRL.motorTorque);
        Assert.Equal(0f, driver.WheelRR.motorTorque);
        float previous = body.velocity.Length();
        float startZ = driver.transform.position.Z;
        ctx.RunSeconds(1f);
        float after = body.velocity.Length();
        // Slower than before but still above 1, which separates rolling out from an abrupt stop.
        Assert.True(after < previous && after > 1f, $"rolls out rather than stopping dead: {previous} -> {after}");
        Assert.True(ctx.RunUntil(() => body.velocity.Length() < 0.2f, 60 * 30), "comes to rest");
        Assert.True(driver.transform.position.Z > startZ + 5f);
        Assert.Equal(0f, driver.WheelRL.motorTorque);
    }

    [Fact]
    public void A_looping_route_starts_over()
    {
        var (ctx, driver, _) = World(10f, loop: true);
        using var _ = ctx;
        bool lapped = false;
        int last = 0;
        ctx.RunUntil(() =>
        {
            // The index only grows along the route, so a drop, such as from 3 to 0, marks a new
            // lap.
            if (driver.CurrentWaypoint < last) lapped = true;
            last = driver.CurrentWaypoint;
            return lapped;
        }, 60 * 90);
        Assert.True(lapped);
        Assert.False(driver.finished);
    }
}
