/*
 * Checks the city plan as pure data, with no engine context: the grid of blocks and junctions, the
 * lanes and exits between them, the lots, props and named spots, and the routes found over it.
 * Most of it reads one default layout, generated once for the class, while the seed and bad-option
 * tests generate their own. Junctions refer to lanes and to each other by index into the layout's
 * lists, so several tests follow those indices to see that the parts agree.
 */
using System.Numerics;
using NineCalls.Game.Scenes;

namespace NineCalls.Game.Tests;

public class CityLayoutTests
{
    static readonly CityLayout Default = CityLayout.Generate(new CityOptions());

    [Fact]
    public void The_default_city_has_at_least_six_by_six_blocks_and_a_junction_at_every_crossing()
    {
        var o = Default.Options;
        Assert.True(o.BlocksX >= 6 && o.BlocksZ >= 6);
        Assert.Equal(o.BlocksX * o.BlocksZ, Default.Blocks.Count);
        // Crossings lie on the block borders, so there is one more than the blocks each way: 6 by
        // 6 blocks give 7 by 7, or 49 junctions.
        Assert.Equal((o.BlocksX + 1) * (o.BlocksZ + 1), Default.Junctions.Count);
        // Two lanes for each road, one per direction.
        Assert.Equal(2 * Default.Roads.Count, Default.Lanes.Count);
    }

    [Fact]
    public void Every_junction_has_at_least_two_exits_each_on_its_outgoing_lane_and_outside_the_junction_box()
    {
        foreach (var j in Default.Junctions)
        {
            Assert.True(j.Exits.Length >= 2, j.Name);
            foreach (var e in j.Exits)
            {
                var lane = Default.Lanes[e.Lane];
                Assert.Equal(j.Index, lane.From);
                Assert.Equal(e.ToJunction, lane.To);
                Assert.True(lane.DistanceTo(e.Target, out _) < 0.01f, $"{j.Name} {e.Direction} is off its lane");
                // Projects the exit point onto its own direction, which gives the distance from
                // the junction's centre whichever way the exit leads.
                float along = Vector3.Dot(e.Target - j.Position, e.Direction.Vector());
                Assert.True(along > Default.RoadHalfWidth + 2f, $"{j.Name} {e.Direction} is inside the junction");
            }
        }
    }

    [Fact]
    public void Corners_have_two_exits_edges_three_and_the_inside_four()
    {
        var o = Default.Options;
        Assert.Equal(2, Default.JunctionAt(0, 0).Exits.Length);
        Assert.Equal(2, Default.JunctionAt(o.BlocksX, o.BlocksZ).Exits.Length);
        // Junction (1, 0) lies on the border but not at a corner, so just one of the four
        // directions is missing.
        Assert.Equal(3, Default.JunctionAt(1, 0).Exits.Length);
        Assert.Equal(4, Default.JunctionAt(1, 1).Exits.Length);
    }

    [Fact]
    public void A_car_entering_a_junction_has_the_way_it_came_behind_it_and_every_other_exit_ahead()
    {
        // a car crossing into the junction box from the south on the northbound lane, its centre 2 m outside the box
        var j = Default.JunctionAt(2, 2);
        var car = j.Position + new Vector3(Default.Options.LaneOffset, 0, -(Default.RoadHalfWidth + 2.2f));
        foreach (var e in j.Exits)
        {
            // The car faces north, along positive Z, so the difference in Z alone tells ahead from
            // behind. East and west exits are ahead because the car is still short of the
            // junction.
            float ahead = e.Target.Z - car.Z;
            if (e.Direction == RoadDirection.South) Assert.True(ahead < 0, "the way back lies behind");
            else Assert.True(ahead > 0, $"{e.Direction} lies ahead");
        }
    }

    [Fact]
    public void One_seed_gives_the_same_city_and_another_seed_a_different_one()
    {
        var a = CityLayout.Generate(new CityOptions { Seed = 7 });
        var b = CityLayout.Generate(new CityOptions { Seed = 7 });
        var c = CityLayout.Generate(new CityOptions { Seed = 8 });
        // The lists are compared element by element in order, so the same lots in another order
        // would fail.
        Assert.Equal(a.Lots, b.Lots);
        Assert.Equal(a.Props, b.Props);
        Assert.Equal(a.SpotNames, b.SpotNames);
        Assert.Equal(a.SpawnPoints, b.SpawnPoints);
        // Compares heights alone, so the seed must change the buildings themselves and not just
        // some other detail of the plan.
        Assert.NotEqual(a.Lots.Select(l => l.Height), c.Lots.Select(l => l.Height));
    }

    [Fact]
    public void Landmarks_and_the_player_start_are_named_spots_on_lanes_facing_along_them()
    {
        foreach (var name in CityLayout.LandmarkNames.Append("PlayerStart"))
        {
            var spot = Default.Spot(name);
            var lane = Default.Lanes[spot.Lane];
            Assert.True(lane.DistanceTo(spot.Position, out _) < 0.01f, name);
            // The yaw is compared exactly, without a tolerance, so a spot must take it straight
            // from its lane's direction.
            Assert.Equal(lane.Direction.Yaw(), spot.Yaw);
        }
        Assert.Throws<KeyNotFoundException>(() => Default.Spot("Nowhere"));
    }

    [Fact]
    public void Buildings_vary_in_height_and_colour_and_stand_off_the_roads()
    {
        Assert.True(Default.Lots.Count > 60);
        // The tallest building must be more than twice the height of the lowest: with a lowest of
        // 10, above 20.
        Assert.True(Default.Lots.Max(l => l.Height) > 2 * Default.Lots.Min(l => l.Height));
        Assert.True(Default.Lots.Select(l => l.Color).Distinct().Count() > 10);
        foreach (var lot in Default.Lots)
            Assert.False(Default.IsOnRoad(lot.Footprint.Center));
    }

    [Fact]
    public void Obstacles_of_every_traffic_layer_exist_and_spawn_points_keep_clear_of_them()
    {
        foreach (int layer in new[] { 9, 10, 11 })
            Assert.Contains(Default.Props, p => p.Layer == layer);
        Assert.Contains(Default.Props, p => p.Tag == "Enviroment");
        Assert.Contains(Default.Props, p => p.Tag == "damage");
        Assert.True(Default.SpawnPoints.Count > 100);
        foreach (var s in Default.SpawnPoints)
        {
            Assert.True(Default.IsOnLane(s.Position));
            // The 8 m gap is required from props on layers 9 and 10; one on layer 11 may stand
            // closer.
            Assert.DoesNotContain(Default.Props, p => p.Layer is 9 or 10 && Vector3.Distance(p.Position, s.Position) < 8f);
            Assert.True(Vector3.Distance(s.Position, Default.Spot("PlayerStart").Position) >= CityLayout.PlayerStartClearance);
        }
    }

    [Fact]
    public void A_route_runs_along_lanes_through_neighbouring_junctions_to_the_destination()
    {
        var start = Default.Spot("PlayerStart");
        var goal = Default.Spot("Hospital");
        var route = new List<Vector3>();
        Default.FindRoute(start.Position, Vector3.UnitX, goal.Position, route);
        Assert.True(route.Count >= 2);
        // The route must end on the goal itself and not at the nearest junction.
        Assert.Equal(goal.Position, route[^1]);
        foreach (var p in route) Assert.True(Default.IsOnLane(p), $"{p} is off the lanes");

        var path = new List<int>();
        Assert.True(Default.FindJunctionPath(Default.JunctionAt(0, 0).Index, Default.JunctionAt(3, 2).Index, path));
        // From (0, 0) to (3, 2) takes 3 + 2 = 5 steps, and the path lists both ends, which makes 6
        // junctions.
        Assert.Equal(6, path.Count);
        for (int k = 1; k < path.Count; k++)
            Assert.Contains(Default.Junctions[path[k - 1]].Exits, e => e.ToJunction == path[k]);
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(6, 6)]
    public void Bad_options_are_refused(int blocksX, float laneOffset)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the generator is free to
        // throw a more specific one.
        Assert.ThrowsAny<ArgumentException>(() => CityLayout.Generate(new CityOptions { BlocksX = blocksX, LaneOffset = laneOffset }));
    }
}
