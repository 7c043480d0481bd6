/*
 * Loads the City scene in an engine context without a window, lets it run for seconds of game time
 * and checks the traffic as a whole. City sets the density, loads the scene, runs one frame and
 * returns the context with its spawner, which holds the cars and the counts of falls and respawns.
 * The seed differs per test, and the calling test must dispose the context.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Scenes;
using NineCalls.Game.Traffic;

namespace NineCalls.Game.Tests;

/// <summary>Traffic in the free-drive scene, run headless through the game's loop.</summary>
public class TrafficCitySceneTests
{
    static (EngineContext ctx, TrafficSpawner spawner) City(ulong seed, int cars = 40)
    {
        var ctx = new EngineContext(new EngineOptions { Seed = seed });
        SceneCatalog.RegisterAll(ctx.Scenes);
        // A static value, so it must be set before the scene loads. Every call writes it, so a
        // count of 10 from one test doesn't carry over into the next.
        TrafficSpawner.CityDensity = cars;
        ctx.Scenes.LoadScene("City");
        ctx.RunFrame(EngineContext.HeadlessFrame);
        return (ctx, World.FindObjectOfType<TrafficSpawner>()!);
    }

    [Fact]
    public void The_free_drive_city_has_varied_traffic_on_its_lanes_with_a_first_point_each()
    {
        var (ctx, spawner) = City(3);
        // A deconstructed tuple can't be declared with using, so this second local is what
        // disposes the context at the end of the test.
        using var _ = ctx;
        Assert.Equal(40, spawner.Cars.Count);
        var layout = spawner.city!;
        foreach (var car in spawner.Cars)
        {
            Assert.NotNull(car.move_to_target);
            Assert.True(layout.IsOnRoad(car.transform.position));
            Assert.Equal(TrafficRules.SlowForLayer, car.gameObject.layer);
        }
        var bodies = spawner.Cars.Select(c => c.transform.Find("Body")!.gameObject).ToList();
        Assert.True(bodies.Select(b => b.GetComponent<MeshRenderer>()!.material!.name).Distinct().Count() >= 5, "several paints");
        Assert.True(bodies.Select(b => b.GetComponent<MeshFilter>()!.mesh!.name).Distinct().Count() >= 4, "several shapes");
    }

    [Fact]
    public void Cars_drive_from_junction_to_junction_and_stay_above_ground()
    {
        var (ctx, spawner) = City(8);
        using var _ = ctx;
        // With rescues off, a wedged car stays wedged and pulls the average down instead of being
        // hidden by a respawn.
        spawner.respawnStuck = false;
        ctx.RunSeconds(40f);
        // An average, so with 40 cars it takes 80 passes in all, and single cars may have fewer
        // than two.
        double perCar = (double)spawner.JunctionsPassed() / spawner.Cars.Count;
        Assert.True(perCar >= 2.0, $"junctions per car {perCar}");
        Assert.Equal(0, spawner.FellCount());
        Assert.All(spawner.Cars, c => Assert.True(c.transform.position.Y > -1f));
        Assert.True(spawner.Cars.Count(c => c.GetComponent<Rigidbody>()!.velocity.Length() > 2f) > spawner.Cars.Count / 2);
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void A_car_that_falls_out_of_the_world_is_put_back_on_a_lane()
    {
        var (ctx, spawner) = City(4, cars: 10);
        using var _ = ctx;
        var car = spawner.Cars[3];
        car.transform.position = new Vector3(0, -50, 0);
        ctx.RunSeconds(2f);
        // Exactly one: the car must be counted once and must not fall again from the place it was
        // put.
        Assert.Equal(1, spawner.Falls);
        Assert.True(car.transform.position.Y > -1f);
        Assert.True(spawner.city!.IsOnRoad(car.transform.position));
    }

    [Fact]
    public void A_car_stuck_for_long_is_put_back_out_of_the_players_sight()
    {
        var (ctx, spawner) = City(6, cars: 10);
        using var _ = ctx;
        // Shortened so that the 8 s run below is long enough to pass it.
        spawner.respawnStuckSeconds = 5f;
        var car = spawner.Cars[0];
        var body = car.GetComponent<Rigidbody>()!;
        body.constraints = RigidbodyConstraints.FreezeAll; // wedged
        var player = GameObject.FindWithTag("Player")!.transform;
        ctx.RunSeconds(8f);
        // The count is for the whole spawner, so other cars may add to it. The frozen body also
        // can't drive off after being moved, so the distance below is measured where the car was
        // put.
        Assert.True(spawner.Respawns >= 1);
        Assert.True(Vector3.Distance(player.position, car.transform.position) > spawner.hiddenDistance);
    }
}
