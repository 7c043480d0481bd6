/*
 * Runs the autopilot in simulated city scenes and judges it by where the cars end up: holding in a
 * zone, following a car, ramming one, touring the city, and doing so without steady allocation.
 * The two scene helpers register a scene, load it and only then add the AutopilotDriver, because
 * the car exists once the load has run the scene's builder. An AutopilotObjective on a zone or
 * another car gives the driver its goal. The tests then step frames themselves, so the limits are
 * in simulated time and not in real time.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Platform;
using NineCalls.Game.Scenes;
using Xunit.Abstractions;

namespace NineCalls.Game.Tests;

public class AutopilotTests
{
    readonly ITestOutputHelper output;
    public AutopilotTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>The city, the player's car at its start and a zone at <paramref name="spot"/> with the objective on it.</summary>
    static (EngineContext ctx, VehicleController car, GameObject zone, AutopilotDriver driver) Drive(ulong seed, string spot)
    {
        var ctx = new EngineContext(new EngineOptions { Seed = seed });
        VehicleController car = null!;
        GameObject zone = null!;
        // This builder runs during LoadScene below, which is what fills car and zone; reading them
        // earlier would give null.
        ctx.Scenes.Register(33, "AutopilotCity", () =>
        {
            var parts = CitySceneParts.Build(new CityOptions { Visuals = false });
            car = parts.Car;
            zone = parts.City.PlaceZone(spot);
            NineCalls.Game.Traffic.TrafficSpawner.Populate(parts.City, NineCalls.Game.Traffic.TrafficSpawner.CityDensity);
            var objective = zone.AddComponent<AutopilotObjective>();
            // Half the zone's X and Z sizes, so the objective covers the same ground as the
            // default zone.
            objective.halfExtents = new Vector2(CityKit.DefaultZoneSize.X / 2, CityKit.DefaultZoneSize.Z / 2);
        });
        ctx.Scenes.LoadScene(33);
        var driver = car.gameObject.AddComponent<AutopilotDriver>();
        return (ctx, car, zone, driver);
    }

    /// <summary>A spot about three blocks from the start.</summary>
    static string SpotThreeBlocksAway(CityLayout layout, Vector3 start, int k)
    {
        // The distance is a straight line, not a route. With a pitch of 100, for example, blocks
        // between 260 and 340 away from the start are accepted.
        var candidates = layout.SpotNames.Where(n => n.StartsWith("Block_"))
            .Select(n => (n, d: Vector3.Distance(layout.Spots[n].Position, start)))
            .Where(x => x.d > layout.Pitch * 2.6f && x.d < layout.Pitch * 3.4f)
            .OrderBy(x => x.n, StringComparer.Ordinal).ToArray();
        // Sorting by ordinal name keeps a pick stable between runs, and the remainder wraps large
        // picks: with 5 candidates, 11 selects number 1. An empty list would fail here with a
        // division by zero.
        return candidates[k % candidates.Length].n;
    }

    [Theory]
    [InlineData(1ul, 0)]
    [InlineData(2ul, 3)]
    [InlineData(3ul, 7)]
    [InlineData(4ul, 11)]
    [InlineData(5ul, 2)]
    [InlineData(6ul, 5)]

    public void It_reaches_a_zone_three_blocks_away_and_holds_there_within_90_seconds(ulong seed, int pick)
    {
        // Must use the same options as the scene in Drive, or the chosen spot name could mean
        // another place there. The test's seed goes to the engine, not to the city.
        var layout = CityLayout.Generate(new CityOptions { Visuals = false });
        string spot = SpotThreeBlocksAway(layout, layout.Spot("PlayerStart").Position, pick);
        var (ctx, car, zone, driver) = Drive(seed, spot);
        using (ctx)
        {
            var objective = zone.GetComponent<AutopilotObjective>()!;
            float held = 0f, firstIn = -1f;
            int frames = 0;
            // At most 5400 frames, which is 90 s at 60 frames a second; the loop ends sooner once
            // the car has held for 5 s.
            while (frames++ < 60 * 90 && held < 5f)
            {
                ctx.RunFrame(EngineContext.HeadlessFrame);
                bool inside = objective.Contains(car.transform.position);
                if (inside && firstIn < 0) firstIn = ctx.Time.time;
                // Leaving the zone sets the time back to zero, so driving through it twice for 3 s
                // each doesn't count as holding for 5 s.
                held = inside ? held + ctx.Time.deltaTime : 0f;
                if (frames % 300 == 0) output.WriteLine($"t={ctx.Time.time:F0} p={car.transform.position} v={car.forwardSpeed:F1} thr={driver.lastThrottle:F2} steer={driver.lastSteer:F2}");
            }
            output.WriteLine($"{spot}: in zone at {firstIn:F1}s, held {held:F1}s after {ctx.Time.time:F1}s; exceptions {ctx.Guard.ExceptionCount}");
            Assert.True(held >= 5f, $"the car held only {held:F1} s in '{spot}' within 90 s (at {car.transform.position})");
            Assert.Equal(0, ctx.Guard.ExceptionCount);
        }
    }

    /// <summary>Notes the first strike by the player's car.</summary>
    public sealed class StruckByPlayer : Behaviour
    {
        public float struckAt = -1f;
        protected override void OnCollisionEnter(Collision collision)
        {
            // The negative start value means "not struck yet"; later hits don't overwrite the time
            // of the first.
            if (struckAt < 0f && collision.gameObject.CompareTag("Player")) struckAt = Time.time;
        }
    }

    static (EngineContext ctx, VehicleController car, GameObject other) WithCar(string otherSpot, AutopilotMode mode, bool drives, float ahead = 0f)
    {
        var ctx = new EngineContext(new EngineOptions { Seed = 3 });
        VehicleController car = null!;
        GameObject other = null!;
        ctx.Scenes.Register(33, "AutopilotCars", () =>
        {
            var parts = CitySceneParts.Build(new CityOptions { Visuals = false });
            car = parts.Car;
            // The distance is negated because backOff moves the car backwards along its lane: 25
            // ahead becomes a back-off of -25.
            var rig = parts.City.PlaceCar(otherSpot, new Vector4(0.2f, 0.6f, 0.9f, 1f), "Lead", "OtherCar", backOff: -ahead);
            other = rig.Root;
            other.AddComponent<StruckByPlayer>();
            if (drives)
            {
                var layout = parts.City.Layout;
                var points = new List<Vector3>();
                var spot = layout.Spot(otherSpot);
                // The spot's yaw is turned into a heading vector so that the route starts in the
                // direction the car already faces.
                layout.FindRoute(rig.Root.transform.position, Vector3.Transform(Vector3.UnitZ, CityKit.YawRotation(spot.Yaw)), layout.Spot("Hospital").Position, points);
                // The route driver takes transforms, so each route point gets an empty object at
                // its position.
                var route = points.Select((p, k) => { var g = new GameObject("Lead_" + k); g.transform.position = p; return g.transform; }).ToArray();
                var driver = other.AddComponent<RouteDriver>();
                (driver.WheelFL, driver.WheelFR, driver.WheelRL, driver.WheelRR) = (rig.WheelFL, rig.WheelFR, rig.WheelRL, rig.WheelRR);
                driver.SetRoute(route, 8f);
            }
            var objective = other.AddComponent<AutopilotObjective>();
            objective.mode = mode;
            objective.followDistance = 20f;
        });
        ctx.Scenes.LoadScene(33);
        car.gameObject.AddComponent<AutopilotDriver>();
        return (ctx, car, other);
    }

    [Fact]
    public void Following_it_keeps_behind_the_car_at_about_its_distance()
    {
        var (ctx, car, lead) = WithCar("PlayerStart", AutopilotMode.Follow, drives: true, ahead: 25f);
        using (ctx)
        {
            // Gives both cars time to get moving before the gap is sampled.
            ctx.RunSeconds(3f);
            int inBand = 0, samples = 0;
            for (int s = 0; s < 30; s++)
            {
                ctx.RunSeconds(1f);
                float gap = Vector3.Distance(car.transform.position, lead.transform.position);
                samples++;
                // The band is wide around the follow distance of 20 because the gap stretches and
                // shrinks as the lead car drives its route.
                if (gap > 8f && gap < 40f) inBand++;
            }
            output.WriteLine($"{inBand}/{samples} samples within 8..40 m; lead at {lead.transform.position}, car at {car.transform.position}");
            // With 30 samples at least 21 must lie in the band, so a few bad moments are
            // tolerated, but a collision, checked next, is not.
            Assert.True(inBand >= samples * 0.7f, $"only {inBand} of {samples} samples kept the distance");
            Assert.True(lead.GetComponent<StruckByPlayer>()!.struckAt < 0f, "the follower ran into the car it follows");
            Assert.Equal(0, ctx.Guard.ExceptionCount);
        }
    }

    [Fact]
    public void Ramming_it_drives_into_the_car()
    {
        var (ctx, _, target) = WithCar("Tower", AutopilotMode.Ram, drives: false);
        using (ctx)
        {
            var hit = target.GetComponent<StruckByPlayer>()!;
            // The limit is given in frames: 3600 of them are 60 s at 60 frames a second.
            Assert.True(ctx.RunUntil(() => hit.struckAt >= 0f, 60 * 60), "the target was not struck within 60 s");
            output.WriteLine($"struck at {hit.struckAt:F1} s");
        }
    }

    [Fact]
    public void Driving_to_a_zone_allocates_nothing_in_steady_frames()
    {
        var ctx = new EngineContext();
        VehicleController car = null!;
        ctx.Scenes.Register(33, "AutopilotQuiet", () =>
        {
            var parts = CitySceneParts.Build(new CityOptions { Visuals = false });
            car = parts.Car;
            parts.City.PlaceZone("Tower").AddComponent<AutopilotObjective>();
        });
        ctx.Scenes.LoadScene(33);
        using (ctx)
        {
            car.gameObject.AddComponent<AutopilotDriver>();
            // One-off allocations at start-up and in the first frames are kept out of the
            // measurement.
            ctx.RunSeconds(3f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            ctx.RunFrames(300);
            // Counts only what this thread allocates. The division drops the remainder, so the
            // test passes while 300 frames together allocate less than 9600 bytes.
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
            output.WriteLine($"{perFrame} bytes a frame");
            Assert.True(perFrame < 32, $"{perFrame} bytes a frame");
        }
    }

    [Fact]
    public void With_nothing_to_drive_to_it_tours_the_free_drive_city()
    {
        using var ctx = new EngineContext(new EngineOptions { Seed = 4 });
        // Installed before the scene is loaded, because the test adds no driver itself: the driver
        // and the wander component must come from the launch options.
        GameBootstrap.Install(ctx, new GameLaunchOptions { Autopilot = true, Headless = true, NoAds = true, Seed = 4 });
        ctx.Scenes.LoadScene("City");
        ctx.RunFrames(1);
        var car = GameObject.FindWithTag("Player")!;
        Assert.NotNull(car.GetComponent<AutopilotDriver>());
        Assert.NotNull(World.FindObjectOfType<AutopilotWander>());
        float travelled = 0f;
        var last = car.transform.position;
        for (int s = 0; s < 60; s++)
        {
            ctx.RunSeconds(1f);
            // Adds up the straight distance covered in each second, so a tour that returns to its
            // start still counts in full, while corners are cut slightly short. The 250 m needed
            // come to about 4.2 m a second.
            travelled += Vector3.Distance(last, car.transform.position);
            last = car.transform.position;
        }
        output.WriteLine($"travelled {travelled:F0} m in 60 s");
        Assert.True(travelled > 250f, $"only {travelled:F0} m in a minute");
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }
}
