/*
 * Furnishes the finished street plan by appending to the shared props list: sidewalk furniture and
 * park or plaza pieces for each block, signal poles, obstacles on the lanes and the outer walls.
 * MakeProps runs the steps in a fixed order with the generator that already made the blocks, and
 * needs the junctions, lanes and spots to be there. Layers 9, 10 and 11 mark what stands on a
 * lane, and the spawn-point step later reads them to keep its distance. MakeBoundary is called
 * separately, after MakeProps or without it.
 */
using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Scenes;

public sealed partial class CityLayout
{
    /// <summary>
    /// Also used for the traffic-light poles.
    /// </summary>
    public static readonly Vector4 LampColor = new(0.25f, 0.27f, 0.30f, 1);
    public static readonly Vector4 HydrantColor = new(0.80f, 0.12f, 0.10f, 1);
    public static readonly Vector4 BenchColor = new(0.45f, 0.30f, 0.18f, 1);
    public static readonly Vector4 BinColor = new(0.20f, 0.40f, 0.25f, 1);
    public static readonly Vector4 TreeColor = new(0.22f, 0.48f, 0.20f, 1);
    public static readonly Vector4 BarrierColor = new(0.95f, 0.55f, 0.10f, 1);
    public static readonly Vector4 CrateColor = new(0.60f, 0.45f, 0.25f, 1);
    public static readonly Vector4 ConeColor = new(1.00f, 0.45f, 0.05f, 1);
    public static readonly Vector4 WallColor = new(0.50f, 0.48f, 0.45f, 1);

    static readonly Vector4[] ParkedCarColors =
    {
        new(0.75f, 0.10f, 0.10f, 1), new(0.15f, 0.25f, 0.60f, 1), new(0.85f, 0.85f, 0.85f, 1), new(0.15f, 0.15f, 0.17f, 1),
        new(0.90f, 0.75f, 0.15f, 1), new(0.25f, 0.50f, 0.35f, 1),
    };

    void MakeProps(RandomSource random)
    {
        foreach (var block in blocks) MakeBlockFurniture(random, block);
        foreach (var j in junctions)
            if (j.Exits.Length == 4)
            {
                // one signal pole on the north-east corner of every crossroads
                var p = j.Position + new Vector3(RoadHalfWidth + 0.6f, 0, RoadHalfWidth + 0.6f);
                AddProp(CityPropKind.TrafficLight, p, 0f, new Vector3(0.3f, 4.5f, 0.3f), "Enviroment", 0, LampColor);
            }
        // Needs the PlayerStart spot from MakeSpots, which is how the road under the player is
        // recognised.
        MakeRoadObstacles(random);
        MakeSlowZones();
    }

    void MakeBlockFurniture(RandomSource random, CityBlock block)
    {
        var k = block.Kerb;
        float edge = 0.6f;
        // street lamps a third and two thirds along each side, on the kerb edge of the sidewalk
        for (int s = 1; s <= 2; s++)
        {
            // For a kerb 48 wide the lamps stand 16 and 32 from its corner, which makes two on
            // each side and eight for each block.
            float tx = k.MinX + k.Width * s / 3f, tz = k.MinZ + k.Depth * s / 3f;
            AddProp(CityPropKind.StreetLamp, new Vector3(tx, 0, k.MinZ + edge), 180f, new Vector3(0.25f, 6.5f, 0.25f), "Enviroment", 0, LampColor);
            AddProp(CityPropKind.StreetLamp, new Vector3(tx, 0, k.MaxZ - edge), 0f, new Vector3(0.25f, 6.5f, 0.25f), "Enviroment", 0, LampColor);
            AddProp(CityPropKind.StreetLamp, new Vector3(k.MinX + edge, 0, tz), 270f, new Vector3(0.25f, 6.5f, 0.25f), "Enviroment", 0, LampColor);
            AddProp(CityPropKind.StreetLamp, new Vector3(k.MaxX - edge, 0, tz), 90f, new Vector3(0.25f, 6.5f, 0.25f), "Enviroment", 0, LampColor);
        }
        // a hydrant and a bin somewhere along the sidewalk
        float along = random.Range(0.15f, 0.3f);
        AddProp(CityPropKind.Hydrant, new Vector3(k.MinX + k.Width * along, 0, k.MaxZ - edge), 0f, new Vector3(0.35f, 0.8f, 0.35f), "Enviroment", 0, HydrantColor);
        AddProp(CityPropKind.Bin, new Vector3(k.MaxX - edge - 0.3f, 0, k.MinZ + k.Depth * random.Range(0.6f, 0.85f)), 90f, new Vector3(0.6f, 1.0f, 0.6f), "Untagged", 0, BinColor);

        // The chance for street trees is drawn only for building blocks, since parks and plazas
        // are handled first. Changing a block's kind therefore also shifts the draws of the blocks
        // after it.
        if (block.Kind == CityBlockKind.Park) MakeParkProps(random, block);
        else if (block.Kind == CityBlockKind.Plaza) MakePlazaProps(block);
        else if (random.Value < 0.35f)
        {
            // a row of street trees along the south sidewalk
            for (float x = k.MinX + 8f; x < k.MaxX - 6f; x += 12f)
                AddProp(CityPropKind.Tree, new Vector3(x, 0, k.MinZ + Options.SidewalkWidth - 1.0f), 0f, new Vector3(0.4f, 5.5f, 0.4f), "Enviroment", 0, TreeColor);
        }
    }

    void MakeParkProps(RandomSource random, CityBlock block)
    {
        // The inset of 4 is more than the random shift of up to 2, so no tree is moved out onto
        // the sidewalk.
        var inner = block.Inner.Inset(4f);
        for (int z = 0; z < 4; z++)
            for (int x = 0; x < 4; x++)
            {
                // Leaves out the 4 middle cells of 16, which makes 12 trees and keeps the centre
                // open for the two benches.
                if ((x == 1 || x == 2) && (z == 1 || z == 2)) continue; // a clearing in the middle
                var p = new Vector3(inner.MinX + inner.Width * (x + 0.5f) / 4f + random.Range(-2f, 2f), 0,
                                    inner.MinZ + inner.Depth * (z + 0.5f) / 4f + random.Range(-2f, 2f));
                AddProp(CityPropKind.Tree, p, random.Range(0f, 360f), new Vector3(0.5f, random.Range(5f, 8f), 0.5f), "Enviroment", 0, TreeColor);
            }
        var c = block.Inner.Center;
        AddProp(CityPropKind.Bench, c + new Vector3(-4, 0, 0), 90f, new Vector3(1.8f, 0.5f, 0.6f), "Untagged", 0, BenchColor);
        AddProp(CityPropKind.Bench, c + new Vector3(4, 0, 0), 270f, new Vector3(1.8f, 0.5f, 0.6f), "Untagged", 0, BenchColor);
    }

    /// <summary>
    /// Takes no random source, so the plaza looks the same for every seed.
    /// </summary>
    void MakePlazaProps(CityBlock block)
    {
        var c = block.Inner.Center;
        AddProp(CityPropKind.Fountain, c, 0f, new Vector3(7f, 1.2f, 7f), "Enviroment", 0, new Vector4(0.70f, 0.70f, 0.72f, 1));
        for (int k = 0; k < 4; k++)
        {
            float yaw = k * 90f;
            // Turns a vector of length 9 in quarter steps, giving a bench on each side of the
            // fountain. The lamps use the same direction 1.6 times as far out, at 14.4.
            var dir = Vector3.Transform(new Vector3(0, 0, 9f), VectorMath.Euler(0, yaw, 0));
            AddProp(CityPropKind.Bench, c + dir, yaw, new Vector3(1.8f, 0.5f, 0.6f), "Untagged", 0, BenchColor);
            AddProp(CityPropKind.StreetLamp, c + dir * 1.6f, yaw, new Vector3(0.25f, 5f, 0.25f), "Enviroment", 0, LampColor);
        }
    }

    /// <summary>Parked cars (steer around: layer 9), road works (barriers, cones and crates: layer 10, tagged "damage"),
    /// kept clear of the spots in the middle of each lane.</summary>
    void MakeRoadObstacles(RandomSource random)
    {
        // Holds road indices, not lane indices, and is shared by both loops, so a picked road
        // doesn't get a second obstacle on its opposite lane.
        var used = new HashSet<int>();
        // Grows with the network but has a lower limit: 80 lanes give 80 / 14 = 5, raised to 8
        // parked cars, and 80 / 24 = 3, raised to 6 road works.
        int parked = Math.Max(8, lanes.Count / 14), works = Math.Max(6, lanes.Count / 24);
        for (int n = 0; n < parked; n++)
        {
            var lane = PickFreeLane(random, used);
            // Both ranges avoid the middle of the lane, where the block spots are, and the ends
            // near the junctions.
            float t = random.Value < 0.5f ? random.Range(0.18f, 0.32f) : random.Range(0.68f, 0.82f);
            var p = lane.PointAt(t) + lane.Direction.RightSide() * 1.3f;
            var color = ParkedCarColors[random.Range(0, ParkedCarColors.Length)];
            AddProp(CityPropKind.ParkedCar, p, lane.Direction.Yaw(), new Vector3(1.9f, 1.5f, 4.3f), "Untagged", 9, color);
        }
        for (int n = 0; n < works; n++)
        {
            var lane = PickFreeLane(random, used);
            // These are two of the three fractions MakeSpawnPoints tries, so the spawn point at
            // the chosen one is dropped for being too close.
            float t = random.Value < 0.5f ? 0.25f : 0.75f;
            var right = lane.Direction.RightSide();
            var p = lane.PointAt(t) + right * 1.2f;
            AddProp(CityPropKind.Barrier, p, lane.Direction.Yaw() + 90f, new Vector3(2.2f, 1.0f, 0.4f), "damage", 10, BarrierColor);
            // The cones stand 3 and 5.5 before the barrier in the direction of travel, so a driver
            // meets them first; the crate is behind it. Only the barrier and the crate carry the
            // "damage" tag.
            AddProp(CityPropKind.Cone, p - lane.Forward * 3f, 0f, new Vector3(0.4f, 0.7f, 0.4f), "Untagged", 10, ConeColor);
            AddProp(CityPropKind.Cone, p - lane.Forward * 5.5f + right * 0.6f, 0f, new Vector3(0.4f, 0.7f, 0.4f), "Untagged", 10, ConeColor);
            AddProp(CityPropKind.Crate, p + lane.Forward * 2.2f + right * 0.3f, random.Range(0f, 40f), new Vector3(1.0f, 1.0f, 1.0f), "damage", 10, CrateColor);
        }
    }

    /// <summary>
    /// Draws lanes until one lies on a road that is neither used nor the start road, and records
    /// that road itself. After 64 misses it returns any random lane, which keeps the search finite
    /// on a small or crowded grid.
    /// </summary>
    CityLane PickFreeLane(RandomSource random, HashSet<int> used)
    {
        for (int tries = 0; tries < 64; tries++)
        {
            var lane = lanes[random.Range(0, lanes.Count)];
            var road = roads[lane.Road];
            if (used.Contains(lane.Road) || IsStartRoad(road)) continue;
            used.Add(lane.Road);
            return lane;
        }
        return lanes[random.Range(0, lanes.Count)];
    }

    /// <summary>The road the player starts on stays clear.</summary>
    bool IsStartRoad(CityRoad road)
    {
        if (!spots.TryGetValue("PlayerStart", out var start)) return false;
        // Compares roads rather than lanes, so the oncoming lane beside the player counts as well.
        return lanes[start.Lane].Road == road.Index;
    }

    /// <summary>Slow-down volumes (layer 11) on the lanes that approach the crossings around the parks and the plaza.</summary>
    void MakeSlowZones()
    {
        foreach (var block in blocks)
        {
            if (block.Kind == CityBlockKind.Buildings) continue;
            // This is the junction at the block's south-west corner. No two blocks share that
            // corner, so no lane gets two zones.
            var corner = JunctionAt(block.I, block.J);
            foreach (var e in corner.Exits)
            {
                // An exit leads away from the corner, so the lane in the opposite direction is the
                // one arriving there.
                int back = LaneBetween(e.ToJunction, corner.Index);
                if (back < 0) continue;
                var lane = lanes[back];
                // The zone is 3 long and centred 6 before the lane's end, covering 4.5 to 7.5 back
                // from the junction box. The zebra crossing covers 0.8 to 3.8, so cars are slowed
                // before they reach it.
                var p = lane.End - lane.Forward * 6f;
                AddProp(CityPropKind.SlowZone, p, lane.Direction.Yaw(), new Vector3(3f, 2f, 3f), "Untagged", 11, new Vector4(1, 1, 0, 0.25f));
            }
        }
    }

    void MakeBoundary()
    {
        var b = Bounds;
        float h = 3f, t = 1f;
        var c = b.Center;
        // The walls stand outside Bounds with their inner faces on its edge. The south and north
        // walls are longer by twice the thickness to close the corners: bounds 300 wide get walls
        // of 302.
        AddProp(CityPropKind.Boundary, new Vector3(c.X, 0, b.MinZ - t / 2), 0f, new Vector3(b.Width + 2 * t, h, t), "Enviroment", 0, WallColor);
        AddProp(CityPropKind.Boundary, new Vector3(c.X, 0, b.MaxZ + t / 2), 0f, new Vector3(b.Width + 2 * t, h, t), "Enviroment", 0, WallColor);
        AddProp(CityPropKind.Boundary, new Vector3(b.MinX - t / 2, 0, c.Z), 0f, new Vector3(t, h, b.Depth), "Enviroment", 0, WallColor);
        AddProp(CityPropKind.Boundary, new Vector3(b.MaxX + t / 2, 0, c.Z), 0f, new Vector3(t, h, b.Depth), "Enviroment", 0, WallColor);
    }

    /// <summary>
    /// The layer has an effect within the layout too: a prop that blocks a lane must use 9, 10 or
    /// 11, or IsNearLaneObstacle ignores it and spawn points may be placed on it.
    /// </summary>
    void AddProp(CityPropKind kind, Vector3 p, float yaw, Vector3 size, string tag, int layer, Vector4 color) =>
        props.Add(new CityProp(kind, p, yaw, size, tag, layer, color));
}
