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
        ctx.Scenes.Register(33, "AutopilotCity", () =>
        {
            var parts = CitySceneParts.Build(new CityOptions { Visuals = false });
            car = parts.Car;
            zone = parts.City.PlaceZone(spot);
            NineCalls.Game.Traffic.TrafficSpawner.Populate(parts.City, NineCalls.Game.Traffic.TrafficSpawner.CityDensity);
            var objective = zone.AddComponent<AutopilotObjective>();
            objective.halfExtents = new Vector2(CityKit.DefaultZoneSize.X / 2, CityKit.DefaultZoneSize.Z / 2);
        });
        ctx.Scenes.LoadScene(33);
        var driver = car.gameObject.AddComponent<AutopilotDriver>();
        return (ctx, car, zone, driver);
    }

    /// <summary>A spot about three blocks from the start.</summary>
    static string SpotThreeBlocksAway(CityLayout layout, Vector3 start, int k)
    {
        var candidates = layout.SpotNames.Where(n => n.StartsWith("Block_"))
            .Select(n => (n, d: Vector3.Distance(layout.Spots[n].Position, start)))
            .Where(x => x.d > layout.Pitch * 2.6f && x.d < layout.Pitch * 3.4f)
            .OrderBy(x => x.n, StringComparer.Ordinal).ToArray();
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
        var layout = CityLayout.Generate(new CityOptions { Visuals = false });
        string spot = SpotThreeBlocksAway(layout, layout.Spot("PlayerStart").Position, pick);
        var (ctx, car, zone, driver) = Drive(seed, spot);
        using (ctx)
        {
            var objective = zone.GetComponent<AutopilotObjective>()!;
            float held = 0f, firstIn = -1f;
            int frames = 0;
            while (frames++ < 60 * 90 && held < 5f)
            {
                ctx.RunFrame(EngineContext.HeadlessFrame);
                bool inside = objective.Contains(car.transform.position);
                if (inside && firstIn < 0) firstIn = ctx.Time.time;
                held = inside ? held + ctx.Time.deltaTime : 0f;
                if (frames % 300 == 0) output.WriteLine($"t={ctx.Time.time:F0} p={car.transform.position} v={car.forwardSpeed:F1} thr={driver.lastThrottle:F2} steer={driver.lastSteer:F2}");
            }
            output.WriteLine($"{spot}: in zone at {firstIn:F1}s, held {held:F1}s after {ctx.Time.time:F1}s; exceptions {ctx.Guard.ExceptionCount}");
            Assert.True(held >= 5f, $"the car held only {held:F1} s in '{spot}' within 90 s (at {car.transform.position})");
            Assert.Equal(0, ctx.Guard.ExceptionCount);
        }
    }
}
