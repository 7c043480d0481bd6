/*
 * Tests ray queries: layer masks, the trigger setting, hit details, ray length, ordering, and when
 * moved objects are seen at their new place. Nearly all work on the row that Walls builds along
 * +Z, with rays cast from the origin or from a point within the row. Changes to transforms and
 * destroyed objects are followed by frames or a sync before the next query, while a layer change
 * is expected to count at once.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>A row of walls along +Z: a wall on layer 9 at z 5, one on the ignore-ray layer at z 3, a trigger at z 2.</summary>
    static void Walls(EngineContext ctx)
    {
        // The walls are 1 thick and centred on their z, so along the axis the zone spans 1.75 to
        // 2.25, hidden 2.5 to 3.5, obstacle 4.5 to 5.5 and far 19.5 to 20.5. The distances in the
        // tests follow from these faces.
        ctx.Lifecycle.Build(() =>
        {
            Wall("obstacle", 5f, 9);
            Wall("hidden", 3f, 2);
            var zone = PhysicsFixture.Zone("zone", new Vector3(0, 0, 2), new Vector3(2, 2, 0.5f));
            zone.layer = 8;
            Wall("far", 20f, 11);
        });
    }

    /// <summary>
    /// Adds no Rigidbody, so the wall is a static collider and hits on it report no body.
    /// </summary>
    static void Wall(string name, float z, int layer)
    {
        var w = new GameObject(name) { layer = layer };
        w.transform.position = new Vector3(0, 0, z);
        w.AddComponent<BoxCollider>().size = new Vector3(4, 4, 1);
    }

    /// <summary>
    /// A null name means the ray must miss. The masks are bit sets, so 1 &lt;&lt; 9 selects layer 9
    /// alone.
    /// </summary>
    public static TheoryData<string, int, bool, string?> Cases => new()
    {
        // description, mask, queries hit triggers, expected nearest
        { "default mask hits the trigger first", Engine.Physics.DefaultRaycastLayers, true, "zone" },
        { "without triggers the ignore-ray wall is skipped", Engine.Physics.DefaultRaycastLayers, false, "obstacle" },
        { "layer 9 only", 1 << 9, true, "obstacle" },
        { "layer 11 only", 1 << 11, true, "far" },
        { "an explicit mask naming layer 2 hits it", 1 << 2, true, "hidden" },
        { "nothing on layer 4", 1 << 4, true, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rays_respect_layers_the_ignore_ray_layer_and_the_trigger_setting(string why, int mask, bool hitTriggers, string? expected)
    {
        using var ctx = new EngineContext();
        Walls(ctx);
        // Set after the context is made and before the cast; the setting is static, not a
        // parameter of Raycast.
        Engine.Physics.queriesHitTriggers = hitTriggers;
        bool hit = Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var info, 100f, mask);
        Assert.True(hit == (expected != null), why);
        if (expected != null) Assert.Equal(expected, info.collider.name);
    }

    [Fact]
    public void A_hit_reports_point_normal_distance_and_owner()
    {
        using var ctx = new EngineContext();
        Walls(ctx);
        // The direction has length 2 on purpose of the check below: the distance must come out in
        // world units, 4.5 to the near face, and not 2.25 multiples of the direction.
        Assert.True(Engine.Physics.Raycast(new Vector3(0.5f, 0, 0), new Vector3(0, 0, 2), out var hit, 100f, 1 << 9));
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(4.5f, hit.point.Z, 3);
        Assert.Equal(0.5f, hit.point.X, 3);
        Assert.True(Vector3.Dot(hit.normal, -Vector3.UnitZ) > 0.99f);
        Assert.Equal("obstacle", hit.transform.name);
        Assert.Null(hit.rigidbody);
    }

    [Fact]
    public void Length_limits_the_ray_and_a_ray_starting_inside_a_collider_does_not_see_it()
    {
        using var ctx = new EngineContext();
        Walls(ctx);
        // The near face is at 4.5, so a length of 4 falls short and 4.6 just reaches it.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, 1 << 9));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.6f, 1 << 9));
        // from inside the obstacle, along the row: the far wall is next
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var hit, 100f, (1 << 9) | (1 << 11)));
        Assert.Equal("far", hit.collider.name);
    }

    [Fact]
    public void A_static_collider_moved_by_a_script_is_found_where_it_went()
    {
        using var ctx = new EngineContext();
        Walls(ctx);
        var wall = GameObject.Find("obstacle")!;
        wall.transform.position = new Vector3(0, 0, 8);
        // Running frames lets the physics world pick up the new transform of a collider that has
        // no body.
        ctx.RunFrames(2);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, 1 << 9));
        // The centre is now at z = 8, so the near face is at 7.5.
        Assert.Equal(7.5f, hit.distance, 3);
        World.Destroy(wall);
        // The destroyed wall is expected to be gone from queries once a frame has run.
        ctx.RunFrames(1);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 9));
    }

    [Fact]
    public void An_object_moved_to_another_layer_is_filtered_by_its_new_layer()
    {
        using var ctx = new EngineContext();
        Walls(ctx);
        ctx.RunFrames(1);
        GameObject.Find("obstacle")!.layer = 2;
        // No frame runs after the layer change, so the filter must use the object's current layer.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 9));
        // Starts just behind the hidden wall, whose back face is at 3.5; otherwise that wall, also
        // on layer 2, would be the nearest hit.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 3.6f), Vector3.UnitZ, out var hit, 100f, Engine.Physics.AllLayers));
        Assert.Equal("obstacle", hit.collider.name);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 3.6f), Vector3.UnitZ, out hit, 100f));
        Assert.Equal("far", hit.collider.name); // the default mask skips layer 2
    }

    [Fact]
    public void RaycastAll_reports_every_collider_nearest_first()
    {
        using var ctx = new EngineContext();
        Walls(ctx);
        var hits = Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Engine.Physics.AllLayers);
        // AllLayers includes layer 2, which is why the hidden wall is listed here.
        Assert.Equal(new[] { "zone", "hidden", "obstacle", "far" }, hits.Select(h => h.collider.name));
        var buffer = new RaycastHit[2];
        // No mask is given, so the default one applies and hidden is skipped. Three colliders
        // remain for two places, and the farthest is the one dropped.
        Assert.Equal(2, Engine.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 100f));
        Assert.Equal(new[] { "zone", "obstacle" }, buffer.Select(h => h.collider.name)); // the nearest that fit
    }

    [Fact]
    public void Rays_see_bodies_after_a_step_or_a_sync_and_casting_allocates_nothing()
    {
        using var ctx = new EngineContext();
        GameObject car = null!;
        ctx.Lifecycle.Build(() =>
        {
            // Walls calls Build itself, so this is one build nested in another.
            Walls(ctx);
            car = PhysicsFixture.Box("car", new Vector3(10, 0, 8), Vector3.One);
            car.GetComponent<Rigidbody>()!.useGravity = false;
        });
        ctx.RunFrames(2);
        // Puts the car's near face at z = 0.5, in front of the zone at 1.75, so the nearest hit
        // tells whether the query has seen the move.
        car.transform.position = new Vector3(0, 0, 1);
        // like the engines our scripts come from, queries see bodies where the last step left them...
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("zone", hit.collider.name);
        // ...until transforms are synced, or the next step
        Engine.Physics.SyncTransforms();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Equal("car", hit.collider.name);
        Assert.Same(car.GetComponent<Rigidbody>(), hit.rigidbody);

        // Warms up the call first, so that one-time allocations do not fall inside the measured
        // stretch.
        for (int i = 0; i < 10; i++) Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 9);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The origin shifts a little each time, so the casts are not all the same query. The byte
        // count is for this thread only.
        for (int i = 0; i < 1000; i++) Engine.Physics.Raycast(new Vector3(0, 0, -i * 0.001f), Vector3.UnitZ, out hit, 100f, 1 << 9);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
