/*
 * Builds the city as live scene objects and checks what the rest of the game looks up in them:
 * junction triggers, layers, tags, meshes, walkable ground, and the helpers that place mission
 * objects. BuildCity runs the kit inside the lifecycle's Build call and then one frame before a
 * test inspects the objects. The mission test does the same by hand because it must place its
 * objects within that call. The last class loads the registered free-drive scene by name and lets
 * it run.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Scenes;

namespace NineCalls.Game.Tests;

public class CityKitTests
{
    static (EngineContext ctx, CityKit kit) BuildCity(CityOptions? options = null)
    {
        var ctx = new EngineContext();
        CityKit? kit = null;
        // The kit is handed out through the captured variable, which is set once Build has run the
        // delegate; the frame after it lets the new objects start.
        ctx.Lifecycle.Build(() => kit = CityKit.Build(options));
        ctx.RunFrames(1);
        return (ctx, kit!);
    }

    [Fact]
    public void Every_junction_volume_is_a_layer_8_trigger_with_at_least_two_exit_points_on_lanes()
    {
        var (ctx, kit) = BuildCity();
        using var _ = ctx;
        // Junction volumes are recognised by layer 8 together with a box collider, so another
        // object with both would upset the count below.
        var volumes = ctx.Lifecycle.Objects.Where(o => o.layer == 8 && o.GetComponent<BoxCollider>() != null).ToList();
        Assert.Equal(kit.Layout.Junctions.Count, volumes.Count);
        foreach (var v in volumes)
        {
            var box = v.GetComponent<BoxCollider>()!;
            Assert.True(box.isTrigger, v.name);
            Assert.True(v.transform.childCount >= 2, v.name);
            foreach (var child in v.transform.Children)
            {
                Assert.True(kit.Layout.IsOnLane(child.position), $"{v.name}/{child.name} at {child.position} is off the lanes");
                // An exit point inside its own trigger would leave a car still in the junction on
                // reaching it.
                Assert.False(box.bounds.Contains(child.position), $"{v.name}/{child.name} lies inside its own junction");
            }
        }
    }

    [Fact]
    public void One_seed_builds_the_same_scene_twice()
    {
        // One line per object in the lifecycle's order, so a change of creation order counts as a
        // difference too. A missing mesh or collider leaves its field empty.
        static string Fingerprint(EngineContext ctx) => string.Join("\n", ctx.Lifecycle.Objects.Select(o =>
            $"{o.name}|{o.tag}|{o.layer}|{o.transform.position}|{o.transform.rotation}|{o.GetComponent<MeshFilter>()?.mesh?.vertexCount}|{o.GetComponent<BoxCollider>()?.size}"));
        var (a, _) = BuildCity(new CityOptions { Seed = 11 });
        string fa = Fingerprint(a);
        // The first context is disposed before the second is built, so the two scenes never exist
        // side by side.
        a.Dispose();
        var (b, _) = BuildCity(new CityOptions { Seed = 11 });
        string fb = Fingerprint(b);
        b.Dispose();
        Assert.Equal(fa, fb);
    }

    [Fact]
    public void The_city_is_drawn_in_a_few_large_meshes_and_has_obstacles_on_every_traffic_layer()
    {
        var (ctx, kit) = BuildCity();
        using var _ = ctx;
        var renderers = ctx.Lifecycle.Objects.Where(o => o.transform.IsChildOf(kit.Root.transform) && o.GetComponent<MeshRenderer>() != null).ToList();
        Assert.InRange(renderers.Count, 4, 80);
        Assert.True(renderers.Sum(r => r.GetComponent<MeshFilter>()!.mesh!.vertexCount) > 20_000);
        // The limit is for each mesh, while the sum above is over the whole city: few renderers,
        // yet none too large.
        Assert.All(renderers, r => Assert.True(r.GetComponent<MeshFilter>()!.mesh!.vertexCount < 65_536));
        foreach (int layer in new[] { 9, 10, 11 })
            Assert.Contains(ctx.Lifecycle.Objects, o => o.layer == layer && o.GetComponent<BoxCollider>() != null);
        Assert.Contains(ctx.Lifecycle.Objects, o => o.CompareTag("Enviroment") && o.name.StartsWith("Building_"));
        Assert.Contains(ctx.Lifecycle.Objects, o => o.CompareTag("damage"));
        Assert.NotNull(CityMap.Find());
        Assert.NotNull(kit.Walkable);
        Assert.True(kit.Walkable!.IsWalkable(kit.Layout.Sidewalks[0].Center));
        // A lot's centre lies under its building, so it must be refused where the sidewalk's
        // centre is accepted.
        Assert.False(kit.Walkable.IsWalkable(kit.Layout.Lots[0].Footprint.Center));
    }

    [Fact]
    public void Mission_helpers_place_a_tagged_trigger_zone_a_car_and_a_prop_at_named_spots()
    {
        var ctx = new EngineContext();
        using var _ = ctx;
        GameObject? zone = null, prop = null;
        Content.CarRig? car = null;
        CityKit? kit = null;
        ctx.Lifecycle.Build(() =>
        {
            // Visuals are off for the city, yet the zone placed below must still have a renderer,
            // as the test checks.
            kit = CityKit.Build(new CityOptions { Visuals = false });
            zone = kit.PlaceZone("Hospital", "target");
            car = kit.PlaceCar("Bank", new Vector4(0.1f, 0.1f, 0.8f, 1), "PoliceCar", "police");
            prop = kit.PlaceProp("Park", CityPropKind.Crate, new Vector3(0, 0, 6));
        });
        ctx.RunFrames(2);
        Assert.Equal("target", zone!.tag);
        Assert.True(zone.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Equal(kit!.Spot("Hospital").Position, zone.transform.position);
        Assert.NotNull(zone.GetComponentInChildren<MeshRenderer>());
        Assert.Equal("police", car!.Root.tag);
        // The zone must sit exactly on its spot, but the car has had two frames to move, so half a
        // metre is allowed.
        Assert.True(Vector3.Distance(kit.Spot("Bank").Position, car.Root.transform.position) < 0.5f);
        Assert.Equal("damage", prop!.tag);
        Assert.Equal(10, prop.layer);
        // An unknown spot name must throw at once instead of placing the zone somewhere arbitrary.
        Assert.Throws<KeyNotFoundException>(() => kit.PlaceZone("Atlantis"));
    }
}

public class CitySceneTests
{
    [Fact]
    public void The_free_drive_scene_loads_with_its_car_camera_and_controls_and_runs_without_errors()
    {
        using var ctx = new EngineContext();
        // Registration has to come first, since the next line finds the scene by its name.
        NineCalls.Game.Scenes.SceneCatalog.RegisterAll(ctx.Scenes);
        ctx.Scenes.LoadScene("City");
        ctx.RunFrames(120);
        Assert.Equal(33, ctx.Scenes.ActiveScene.buildIndex);
        var car = GameObject.FindWithTag("Player");
        Assert.NotNull(car?.GetComponent<Platform.VehicleController>());
        Assert.NotNull(GameObject.Find("mcam")?.GetComponent<Camera>());
        Assert.NotNull(GameObject.Find("canvass")?.GetComponent<Canvas>());
        Assert.NotNull(CityMap.Find());
        Assert.Equal(0, ctx.Guard.ExceptionCount);
        // Two seconds of frames at 60 a second are enough for a car without ground under it to
        // drop well below this height.
        Assert.True(car!.transform.position.Y > -0.5f, "the car fell through the road");
    }
}
