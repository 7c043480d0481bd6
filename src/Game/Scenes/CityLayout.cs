/*
 * Builds a whole street grid in one pass: Generate checks the options, seeds one RandomSource and
 * runs the private Make steps, which fill the lists behind the read-only properties. The order of
 * the steps follows from what each one reads: blocks need junctions for their crossings, spots
 * need blocks and lanes, props need the player's start, and spawn points need that start and the
 * props. Junctions, roads, lanes and blocks refer to one another by list index, so an item must
 * keep its place once added. X runs east and Z runs north, with i or bi counting along X and j or
 * bj along Z.
 */
using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Scenes;

/// <summary>The city as plain data, made from a seed: a grid of blocks with a two-lane road around each,
/// junctions and their exit points, lanes, sidewalks, building lots, props, spawn points and named spots.
/// The kit turns it into scene objects; the minimap, traffic and autopilot read it.</summary>
public sealed partial class CityLayout
{
    /// <summary>
    /// Row by row along X, as JunctionIndex computes it; MakeRoadNetwork fills it with nulls first
    /// and puts the real junctions in afterwards.
    /// </summary>
    readonly List<CityJunction> junctions = new();
    readonly List<CityRoad> roads = new();
    readonly List<CityLane> lanes = new();
    readonly List<CityBlock> blocks = new();
    readonly List<CityLot> lots = new();
    readonly List<CityRect> sidewalks = new();
    readonly List<CityRect> crossings = new();
    readonly List<CityProp> props = new();
    readonly List<CitySpawnPoint> spawnPoints = new();
    readonly Dictionary<string, CitySpot> spots = new(StringComparer.Ordinal);
    readonly List<string> spotOrder = new();
    /// <summary>
    /// Keyed by (from, to) junction indices, so the two lanes of one road have separate entries.
    /// </summary>
    readonly Dictionary<(int, int), int> laneByEnds = new();

    public CityOptions Options { get; }
    /// <summary>Centre-to-centre distance of neighbouring junctions.</summary>
    public float Pitch { get; }
    public float RoadHalfWidth => Options.RoadWidth * 0.5f;
    /// <summary>The ground inside the boundary wall.</summary>
    public CityRect Bounds { get; }

    public IReadOnlyList<CityJunction> Junctions => junctions;
    public IReadOnlyList<CityRoad> Roads => roads;
    public IReadOnlyList<CityLane> Lanes => lanes;
    public IReadOnlyList<CityBlock> Blocks => blocks;
    public IReadOnlyList<CityLot> Lots => lots;
    public IReadOnlyList<CityRect> Sidewalks => sidewalks;
    public IReadOnlyList<CityRect> Crossings => crossings;
    public IReadOnlyList<CityProp> Props => props;
    public IReadOnlyList<CitySpawnPoint> SpawnPoints => spawnPoints;
    /// <summary>Named kerb spots in the order they were made.</summary>
    public IReadOnlyList<string> SpotNames => spotOrder;
    public IReadOnlyDictionary<string, CitySpot> Spots => spots;

    /// <summary>The landmarks' names; each is also a spot in front of it.</summary>
    /// <summary>Nothing is spawned this close to the player's start, so no car is put on top of or right behind the player.</summary>
    public const float PlayerStartClearance = 45f;

    /// <summary>
    /// Each name is claimed for a block in MakeBlocks and aliased in MakeSpots, so Spot finds it.
    /// The names are repeated as literals there and in the switch of MakeLots, and have to be
    /// changed together.
    /// </summary>
    public static readonly string[] LandmarkNames = { "Tower", "Park", "Plaza", "Warehouse", "Hospital", "Bank", "Garden" };

    /// <summary>
    /// Options and Pitch must be set before JunctionPosition is called, since it reads both. Bounds
    /// then reaches from the outermost junction centres over half a road and the border.
    /// </summary>
    CityLayout(CityOptions options)
    {
        Options = options;
        Pitch = options.BlockSize + options.RoadWidth;
        var min = JunctionPosition(0, 0);
        var max = JunctionPosition(options.BlocksX, options.BlocksZ);
        float pad = RoadHalfWidth + options.BorderWidth;
        Bounds = new CityRect(min.X - pad, min.Z - pad, max.X + pad, max.Z + pad);
    }

    /// <summary>Makes the layout of <paramref name="options"/>; the same options always give the same layout.</summary>
    public static CityLayout Generate(CityOptions? options = null)
    {
        options ??= new CityOptions();
        options.Validate();
        var layout = new CityLayout(options);
        // One generator serves blocks and then props, so an added, removed or reordered draw
        // changes everything drawn after it for the same seed. Because props draw last, turning
        // them off leaves the blocks and buildings as they were.
        var random = new RandomSource(options.Seed);
        layout.MakeRoadNetwork();
        layout.MakeBlocks(random);
        layout.MakeSpots();
        if (options.Props) layout.MakeProps(random);
        // Runs even when props are switched off, so the city always has its outer walls.
        layout.MakeBoundary();
        // Has to come after MakeProps, because points close to lane obstacles are left out.
        layout.MakeSpawnPoints();
        return layout;
    }

    /// <summary>
    /// The grid is centred on the origin: with 4 blocks along X and a pitch of 60, i = 0 gives
    /// -120, i = 2 gives 0 and i = 4 gives 120.
    /// </summary>
    public Vector3 JunctionPosition(int i, int j) =>
        new((i - Options.BlocksX * 0.5f) * Pitch, 0f, (j - Options.BlocksZ * 0.5f) * Pitch);

    /// <summary>
    /// A row has one junction more than it has blocks: with BlocksX = 4, junction (2, 1) is 1 * 5 +
    /// 2 = 7. Nothing is checked here, and (5, 0) would give 5, which is junction (0, 1), so test
    /// doubtful coordinates with HasJunction first.
    /// </summary>
    public int JunctionIndex(int i, int j) => j * (Options.BlocksX + 1) + i;

    /// <summary>
    /// The upper limits are inclusive, because n blocks in a row are closed off by n + 1 junctions.
    /// </summary>
    public bool HasJunction(int i, int j) => i >= 0 && j >= 0 && i <= Options.BlocksX && j <= Options.BlocksZ;

    public CityJunction JunctionAt(int i, int j) => junctions[JunctionIndex(i, j)];

    /// <summary>The lane that runs from junction <paramref name="from"/> to its neighbour <paramref name="to"/>, or -1.</summary>
    public int LaneBetween(int from, int to) => laneByEnds.TryGetValue((from, to), out var l) ? l : -1;

    public CitySpot Spot(string name) =>
        spots.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"The city has no spot named '{name}'.");

    /// <summary>
    /// The spot holds a usable value only when the result is true. Names are case-sensitive, as the
    /// dictionary compares them ordinally.
    /// </summary>
    public bool TryGetSpot(string name, out CitySpot spot) => spots.TryGetValue(name, out spot!);

    void MakeRoadNetwork()
    {
        var o = Options;
        // Placeholders give the list its full length, so that the last loop can store each
        // junction by index.
        for (int j = 0; j <= o.BlocksZ; j++)
            for (int i = 0; i <= o.BlocksX; i++)
                junctions.Add(null!);

        // roads and their lanes first, so exits can name their lane
        for (int j = 0; j <= o.BlocksZ; j++)
            for (int i = 0; i <= o.BlocksX; i++)
            {
                // Each junction adds only its eastward and northward road, so a road shared by two
                // junctions is made once. A 4 by 4 grid gets 20 + 20 = 40 roads and 80 lanes.
                if (i < o.BlocksX) AddRoad(i, j, i + 1, j, alongX: true);
                if (j < o.BlocksZ) AddRoad(i, j, i, j + 1, alongX: false);
            }

        for (int j = 0; j <= o.BlocksZ; j++)
            for (int i = 0; i <= o.BlocksX; i++)
            {
                var centre = JunctionPosition(i, j);
                // Neighbours outside the grid are skipped, which leaves 2 exits at a corner, 3
                // along an edge and 4 inside. MakeProps uses the count of 4 to recognise a
                // crossroads.
                var exits = new List<CityExit>(4);
                foreach (var d in RoadDirections.All)
                {
                    var (di, dj) = d.GridStep();
                    if (!HasJunction(i + di, j + dj)) continue;
                    int to = JunctionIndex(i + di, j + dj);
                    // The exit point lies on the right-hand lane leading away from the junction,
                    // matching the lane index stored with it.
                    var target = centre + d.Vector() * o.ExitPointDistance + d.RightSide() * o.LaneOffset;
                    exits.Add(new CityExit(d, target, to, LaneBetween(JunctionIndex(i, j), to)));
                }
                junctions[JunctionIndex(i, j)] = new CityJunction { Index = JunctionIndex(i, j), I = i, J = j, Position = centre, Exits = exits.ToArray() };
            }
    }

    /// <summary>
    /// Junction a is the western or southern end. The first lane runs from a to b and the second
    /// runs back, so road r owns lanes 2r and 2r + 1.
    /// </summary>
    void AddRoad(int i0, int j0, int i1, int j1, bool alongX)
    {
        int a = JunctionIndex(i0, j0), b = JunctionIndex(i1, j1);
        var pa = JunctionPosition(i0, j0);
        var pb = JunctionPosition(i1, j1);
        int road = roads.Count;
        roads.Add(new CityRoad(road, a, b, pa, pb, alongX));
        AddLane(road, a, b, pa, pb, alongX ? RoadDirection.East : RoadDirection.North);
        AddLane(road, b, a, pb, pa, alongX ? RoadDirection.West : RoadDirection.South);
    }

    /// <summary>
    /// A lane starts and ends at the edges of the two junction boxes, not at their centres, and is
    /// shifted to the right of its direction of travel. With a road width of 12 it begins 6 past
    /// the first centre and stops 6 before the second.
    /// </summary>
    void AddLane(int road, int from, int to, Vector3 pFrom, Vector3 pTo, RoadDirection d)
    {
        var side = d.RightSide() * Options.LaneOffset;
        var along = d.Vector() * RoadHalfWidth;
        int index = lanes.Count;
        lanes.Add(new CityLane(index, road, from, to, d, pFrom + along + side, pTo - along + side));
        laneByEnds[(from, to)] = index;
    }

    void MakeBlocks(RandomSource random)
    {
        var o = Options;
        int count = o.BlocksX * o.BlocksZ;
        // landmarks go to distinct blocks: the tower near the middle, the warehouse on the edge, the rest anywhere
        var taken = new bool[count];
        var landmarkOf = new string?[count];
        // Blocks that no landmark claims keep the default value of CityBlockKind.
        var kindOf = new CityBlockKind[count];
        // The plaza takes its fixed block before anything is drawn, so the tower's pick, limited
        // to the blocks touching the plaza or its corners, can't land on it.
        int centre = BlockIndex(o.BlocksX / 2, o.BlocksZ / 2);
        Claim(centre, "Plaza", CityBlockKind.Plaza);
        Claim(PickBlock(random, taken, (bi, bj) => Math.Abs(bi - o.BlocksX / 2) <= 1 && Math.Abs(bj - o.BlocksZ / 2) <= 1), "Tower", CityBlockKind.Buildings);
        Claim(PickBlock(random, taken, (bi, bj) => bi == 0 || bj == 0 || bi == o.BlocksX - 1 || bj == o.BlocksZ - 1), "Warehouse", CityBlockKind.Buildings);
        // Each pick is evaluated before its Claim and sees all earlier claims, so the order of
        // these calls decides both who gets first choice and which random draw each landmark uses.
        Claim(PickBlock(random, taken, (_, _) => true), "Park", CityBlockKind.Park);
        Claim(PickBlock(random, taken, (_, _) => true), "Garden", CityBlockKind.Park);
        Claim(PickBlock(random, taken, (_, _) => true), "Hospital", CityBlockKind.Buildings);
        Claim(PickBlock(random, taken, (_, _) => true), "Bank", CityBlockKind.Buildings);

        for (int bj = 0; bj < o.BlocksZ; bj++)
            for (int bi = 0; bi < o.BlocksX; bi++)
            {
                int index = BlockIndex(bi, bj);
                var a = JunctionPosition(bi, bj);
                var b = JunctionPosition(bi + 1, bj + 1);
                // The kerb is what remains between the surrounding roads. With a pitch of 60 and a
                // road width of 12, junctions at 0 and 60 give a kerb from 6 to 54, which is the
                // block size of 48.
                var kerb = new CityRect(a.X + RoadHalfWidth, a.Z + RoadHalfWidth, b.X - RoadHalfWidth, b.Z - RoadHalfWidth);
                var inner = kerb.Inset(o.SidewalkWidth);
                var block = new CityBlock(index, bi, bj, kindOf[index], kerb, inner, landmarkOf[index]);
                blocks.Add(block);
                AddSidewalks(kerb);
                if (block.Kind == CityBlockKind.Buildings) MakeLots(random, block);
            }

        MakeCrossings();

        void Claim(int block, string name, CityBlockKind kind)
        {
            taken[block] = true;
            landmarkOf[block] = name;
            kindOf[block] = kind;
        }
    }

    /// <summary>
    /// Blocks use a row length of BlocksX, one less than junctions, so the two kinds of index can't
    /// be exchanged.
    /// </summary>
    int BlockIndex(int bi, int bj) => bj * Options.BlocksX + bi;

    /// <summary>
    /// Collects the untaken blocks that pass the test and draws one of them. At least one block
    /// must still be untaken, or there is nothing to draw from.
    /// </summary>
    int PickBlock(RandomSource random, bool[] taken, Func<int, int, bool> allowed)
    {
        var candidates = new List<int>();
        for (int bj = 0; bj < Options.BlocksZ; bj++)
            for (int bi = 0; bi < Options.BlocksX; bi++)
                if (!taken[BlockIndex(bi, bj)] && allowed(bi, bj)) candidates.Add(BlockIndex(bi, bj));
        // On a small grid the wish may have no free block left; any untaken block is then
        // accepted, so that the landmark still gets a place.
        if (candidates.Count == 0)
            for (int k = 0; k < taken.Length; k++) if (!taken[k]) candidates.Add(k);
        return candidates[random.Range(0, candidates.Count)];
    }

    void AddSidewalks(CityRect kerb)
    {
        float w = Options.SidewalkWidth;
        sidewalks.Add(new CityRect(kerb.MinX, kerb.MinZ, kerb.MaxX, kerb.MinZ + w));
        sidewalks.Add(new CityRect(kerb.MinX, kerb.MaxZ - w, kerb.MaxX, kerb.MaxZ));
        // The west and east strips stop short of the south and north ones, so the corners aren't
        // covered twice. For a 48-wide kerb and a sidewalk of 3, the long strips measure 48 and
        // the short ones 42.
        sidewalks.Add(new CityRect(kerb.MinX, kerb.MinZ + w, kerb.MinX + w, kerb.MaxZ - w));
        sidewalks.Add(new CityRect(kerb.MaxX - w, kerb.MinZ + w, kerb.MaxX, kerb.MaxZ - w));
    }

    /// <summary>A zebra crossing on every road arm just outside each junction box.</summary>
    void MakeCrossings()
    {
        // With a road width of 12 the stripes reach from 6.8 to 9.8 from the junction centre: 3
        // deep, with a gap of 0.8 to the junction box. MakeSlowZones places its volumes just
        // beyond that depth.
        float near = RoadHalfWidth + 0.8f, far = RoadHalfWidth + 3.8f, half = RoadHalfWidth;
        foreach (var j in junctions)
            foreach (var e in j.Exits)
            {
                var p = j.Position;
                crossings.Add(e.Direction switch
                {
                    RoadDirection.North => new CityRect(p.X - half, p.Z + near, p.X + half, p.Z + far),
                    RoadDirection.South => new CityRect(p.X - half, p.Z - far, p.X + half, p.Z - near),
                    RoadDirection.East => new CityRect(p.X + near, p.Z - half, p.X + far, p.Z + half),
                    _ => new CityRect(p.X - far, p.Z - half, p.X - near, p.Z + half),
                });
            }
    }

    /// <summary>
    /// Picked by a random index, so changing the order or number of entries recolours the buildings
    /// of existing seeds.
    /// </summary>
    static readonly Vector4[] FacadeColors =
    {
        new(0.78f, 0.74f, 0.66f, 1), new(0.62f, 0.36f, 0.28f, 1), new(0.55f, 0.60f, 0.66f, 1), new(0.84f, 0.80f, 0.70f, 1),
        new(0.40f, 0.52f, 0.58f, 1), new(0.70f, 0.56f, 0.42f, 1), new(0.46f, 0.46f, 0.50f, 1), new(0.75f, 0.66f, 0.52f, 1),
        new(0.58f, 0.66f, 0.56f, 1), new(0.66f, 0.48f, 0.44f, 1),
    };

    /// <summary>
    /// Called only for blocks of kind Buildings. The four landmark buildings have fixed sizes and
    /// return early; every other block is divided into a grid of cells with one building in each.
    /// </summary>
    void MakeLots(RandomSource random, CityBlock block)
    {
        var inner = block.Inner;
        switch (block.Landmark)
        {
            case "Tower":
                lots.Add(new CityLot(block.Index, Centered(inner, 26f, 26f), 92f, new Vector4(0.30f, 0.45f, 0.62f, 1), random.Range(0, int.MaxValue), 0.7f, true, "Tower"));
                AddCornerLots(random, block, inner, 12f);
                return;
            case "Warehouse":
                lots.Add(new CityLot(block.Index, inner.Inset(2f), 11f, new Vector4(0.55f, 0.42f, 0.30f, 1), random.Range(0, int.MaxValue), 0.15f, true, "Warehouse"));
                return;
            case "Hospital":
                lots.Add(new CityLot(block.Index, Centered(inner, 40f, 24f), 26f, new Vector4(0.92f, 0.92f, 0.90f, 1), random.Range(0, int.MaxValue), 0.8f, true, "Hospital"));
                return;
            case "Bank":
                lots.Add(new CityLot(block.Index, Centered(inner, 30f, 30f), 34f, new Vector4(0.82f, 0.72f, 0.48f, 1), random.Range(0, int.MaxValue), 0.6f, true, "Bank"));
                AddCornerLots(random, block, inner, 9f);
                return;
        }

        // Range leaves out its upper bound for whole numbers, so each side is split into 2 or 3
        // and a block holds 4 to 9 buildings.
        int nx = random.Range(2, 4), nz = random.Range(2, 4);
        var mid = JunctionPosition(Options.BlocksX / 2, Options.BlocksZ / 2);
        float maxReach = Pitch * MathF.Max(Options.BlocksX, Options.BlocksZ) * 0.5f;
        // Runs from 1 at the middle junction down to 0 at half the longer side of the grid. On a 6
        // by 4 grid with a pitch of 60 that reach is 180, so a block 90 away gets 0.5; squared,
        // this allows at most 0.25 * 40 = 10 of extra height.
        float centrality = 1f - Math.Clamp(Vector3.Distance(inner.Center, mid) / maxReach, 0f, 1f);
        float cw = inner.Width / nx, cd = inner.Depth / nz;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                var cell = new CityRect(inner.MinX + x * cw, inner.MinZ + z * cd, inner.MinX + (x + 1) * cw, inner.MinZ + (z + 1) * cd).Inset(1.2f);
                float height = random.Range(8f, 20f) + centrality * centrality * random.Range(0f, 40f);
                // Heights snap to a multiple of 3.5 plus 0.7: a drawn 15 becomes 4 * 3.5 + 0.7 =
                // 14.7.
                height = MathF.Round(height / 3.5f) * 3.5f + 0.7f;
                // The brightness factor scales all four components, so alpha is set back to 1
                // afterwards. The later clamp matters only if a brighter colour joins the palette,
                // as the highest value now is 0.84 * 1.08 = 0.91.
                var color = FacadeColors[random.Range(0, FacadeColors.Length)] * random.Range(0.88f, 1.08f);
                color.W = 1f;
                lots.Add(new CityLot(block.Index, cell, height, Vector4.Clamp(color, Vector4.Zero, Vector4.One), random.Range(0, int.MaxValue), random.Range(0.25f, 0.6f), false));
            }
    }

    /// <summary>
    /// Adds two square buildings of one colour, in the south-west and north-east corners, each 1 in
    /// from the inner edge; the second is 3.5 taller.
    /// </summary>
    void AddCornerLots(RandomSource random, CityBlock block, CityRect inner, float size)
    {
        float h = random.Range(10f, 18f);
        var color = FacadeColors[random.Range(0, FacadeColors.Length)];
        lots.Add(new CityLot(block.Index, new CityRect(inner.MinX + 1, inner.MinZ + 1, inner.MinX + 1 + size, inner.MinZ + 1 + size), h, color, random.Range(0, int.MaxValue), 0.4f, false));
        lots.Add(new CityLot(block.Index, new CityRect(inner.MaxX - 1 - size, inner.MaxZ - 1 - size, inner.MaxX - 1, inner.MaxZ - 1), h + 3.5f, color, random.Range(0, int.MaxValue), 0.4f, false));
    }

    static CityRect Centered(CityRect r, float w, float d)
    {
        var c = r.Center;
        // Cut down to the rectangle, so a landmark on a small block fills it instead of reaching
        // over the sidewalk.
        w = MathF.Min(w, r.Width); d = MathF.Min(d, r.Depth);
        return new CityRect(c.X - w / 2, c.Z - d / 2, c.X + w / 2, c.Z + d / 2);
    }

    /// <summary>Four kerb spots per block ("Block_i_j_S" and so on), the landmarks' spots and the player's start.</summary>
    void MakeSpots()
    {
        foreach (var block in blocks)
        {
            var k = block.Kerb;
            var c = k.Center;
            // The point is on the road's centre line, and each heading is chosen so that its
            // right-hand lane is the one beside this block. South of the block that means driving
            // west, north of it east.
            AddSpot($"Block_{block.I}_{block.J}_S", new Vector3(c.X, 0, k.MinZ - RoadHalfWidth), RoadDirection.West);
            AddSpot($"Block_{block.I}_{block.J}_N", new Vector3(c.X, 0, k.MaxZ + RoadHalfWidth), RoadDirection.East);
            AddSpot($"Block_{block.I}_{block.J}_W", new Vector3(k.MinX - RoadHalfWidth, 0, c.Z), RoadDirection.North);
            AddSpot($"Block_{block.I}_{block.J}_E", new Vector3(k.MaxX + RoadHalfWidth, 0, c.Z), RoadDirection.South);
        }
        // A second pass keeps the block spots first in SpotNames, followed by the landmark names
        // and then PlayerStart.
        foreach (var block in blocks)
            if (block.Landmark != null) AliasSpot(block.Landmark, $"Block_{block.I}_{block.J}_S");
        // the player starts on the road just south of the plaza, heading east toward the first junction
        var plaza = blocks.First(b => b.Landmark == "Plaza");
        var k2 = plaza.Kerb;
        // Heading east puts the start on the lane farther from the plaza, opposite the westbound
        // lane of the Plaza spot.
        AddSpot("PlayerStart", new Vector3(k2.MinX + 12f, 0, k2.MinZ - RoadHalfWidth), RoadDirection.East);
    }

    /// <summary>A spot on the lane of the road whose centre line passes through <paramref name="roadPoint"/>, heading <paramref name="heading"/>.</summary>
    void AddSpot(string name, Vector3 roadPoint, RoadDirection heading)
    {
        var p = roadPoint + heading.RightSide() * Options.LaneOffset;
        int lane = NearestLane(p, heading);
        spots[name] = new CitySpot(name, p, heading.Yaw(), lane);
        // Names must be unique: a repeated one would replace the spot but appear twice in
        // SpotNames.
        spotOrder.Add(name);
    }

    /// <summary>
    /// Copies the existing spot under a second name, with the same position, heading and lane. The
    /// existing spot must have been added already, or the lookup throws.
    /// </summary>
    void AliasSpot(string name, string existing)
    {
        spots[name] = spots[existing] with { Name = name };
        spotOrder.Add(name);
    }

    /// <summary>Spawn points a quarter, half and three quarters along every lane, away from obstacles and from the player's start.</summary>
    void MakeSpawnPoints()
    {
        var start = spots["PlayerStart"].Position;
        foreach (var lane in lanes)
            for (int k = 1; k <= 3; k++)
            {
                var p = lane.PointAt(k * 0.25f);
                // Both tests use straight-line distance, so they also drop points on the opposite
                // lane and on nearby roads, not just on the lane itself.
                if (IsNearLaneObstacle(p, 10f) || Vector3.Distance(p, start) < PlayerStartClearance) continue;
                spawnPoints.Add(new CitySpawnPoint(p, lane.Direction.Yaw(), lane.Index));
            }
    }

    /// <summary>
    /// Looks only at parked cars, road works and slow zones, by their layers 9, 10 and 11; lamps,
    /// trees and walls are on layer 0. Height is dropped from the prop's position so that only the
    /// distance along the ground counts.
    /// </summary>
    bool IsNearLaneObstacle(Vector3 p, float distance)
    {
        foreach (var prop in props)
            if (prop.Layer is 9 or 10 or 11 && Vector3.Distance(prop.Position with { Y = 0 }, p) < distance) return true;
        return false;
    }
}
