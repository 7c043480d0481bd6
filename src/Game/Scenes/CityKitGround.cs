/*
 * Builds the ground: colliders for the floor and the raised blocks, then, when visuals are on, the
 * flat coloured surfaces and road paint. BuildGround runs the whole pass and collects quads in
 * three groups: surface, paint split by city quarter, and the long edge lines. The Add methods
 * write into these sets, and nothing reaches the scene until the Emit calls at the end. Flat
 * layers are kept apart by small height steps, so a new layer needs a height of its own.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;

namespace NineCalls.Game.Scenes;

public sealed partial class CityKit
{
    /// <summary>
    /// The drawn heights go up in steps: far ground -0.02, grass 0, road 0.02, paint 0.035,
    /// sidewalk 0.15. Equal heights would flicker where layers overlap. SidewalkTop is also the
    /// height of the block colliders and the base of the buildings.
    /// </summary>
    const float RoadY = 0.02f, PaintY = 0.035f, SidewalkTop = 0.15f;

    void BuildGround(CityMaterials m)
    {
        var holder = Child("Ground");
        var b = Layout.Bounds;

        // one collider for all the ground inside the wall, its top at y = 0
        var floor = Child("Ground Collider", holder.transform);
        var floorBox = floor.AddComponent<BoxCollider>();
        // The extra 40 carries the floor 20 past the bounds on each side.
        floorBox.size = new Vector3(b.Width + 40f, 1f, b.Depth + 40f);
        floorBox.center = new Vector3(b.Center.X, -0.5f, b.Center.Z);

        // the sidewalks and lots of each block stand a kerb's height above the road
        var blockColliders = Child("Block Colliders", holder.transform);
        foreach (var block in Layout.Blocks)
        {
            var go = Child($"Block_{block.I}_{block.J}", blockColliders.transform);
            var box = go.AddComponent<BoxCollider>();
            var k = block.Kerb;
            box.size = new Vector3(k.Width, SidewalkTop, k.Depth);
            box.center = new Vector3(k.Center.X, SidewalkTop * 0.5f, k.Center.Z);
        }

        // The colliders above are made in either case; only drawing is skipped.
        if (!Layout.Options.Visuals) return;
        var surface = new MergedMeshSet("Ground Surface");
        // paint in four quarters of the city, so the view drops the parts it does not see
        var paint = new MergedMeshSet[4];
        for (int i = 0; i < paint.Length; i++) paint[i] = new MergedMeshSet($"Road Markings {i % 2}_{i / 2}");
        var edges = new MergedMeshSet("Road Edge Lines"); // a few long quads: not worth cutting up


        float half = Layout.RoadHalfWidth;
        foreach (var road in Layout.Roads)
        {
            // Sorting the ends lets a road run in either direction along its axis.
            var lo = Vector3.Min(road.Start, road.End);
            var hi = Vector3.Max(road.Start, road.End);
            // Each end is cut back by half a road width, which leaves a square for the junction
            // quads below. With half = 6, a road from 0 to 60 is drawn from 6 to 54.
            if (road.AlongX) MeshFactory.Ground(surface.Next(), lo.X + half, lo.Z - half, hi.X - half, hi.Z + half, RoadY, CityMaterials.Asphalt);
            else MeshFactory.Ground(surface.Next(), lo.X - half, lo.Z + half, hi.X + half, hi.Z - half, RoadY, CityMaterials.Asphalt);
            AddRoadPaint(paint, edges, road);
        }
        foreach (var j in Layout.Junctions)
            MeshFactory.Ground(surface.Next(), j.Position.X - half, j.Position.Z - half, j.Position.X + half, j.Position.Z + half, RoadY, CityMaterials.JunctionAsphalt);
        foreach (var c in Layout.Crossings) AddZebra(paint, c);
        foreach (var lane in Layout.Lanes) AddStopLine(paint, lane);
        foreach (var p in Layout.Props)
            if (p.Kind == CityPropKind.SlowZone) AddSlowStripes(paint, p);

        foreach (var block in Layout.Blocks)
        {
            var k = block.Kerb;
            var inner = block.Inner;
            var top = block.Kind switch
            {
                CityBlockKind.Park => CityMaterials.ParkLawn,
                CityBlockKind.Plaza => CityMaterials.Paving,
                _ => CityMaterials.Courtyard,
            };
            // The inner area lies 0.005 above the sidewalk top of the block drawn below, which
            // would otherwise share its height.
            MeshFactory.Ground(surface.Next(), inner.MinX, inner.MinZ, inner.MaxX, inner.MaxZ, SidewalkTop + 0.005f, top);
            if (block.Kind == CityBlockKind.Park) AddParkPaths(surface, block);
            MeshFactory.Block(surface.Next(), new Vector3(k.MinX, 0, k.MinZ), new Vector3(k.MaxX, SidewalkTop, k.MaxZ), CityMaterials.Kerb, CityMaterials.Sidewalk);
        }

        // the open ground goes in last, under everything else, so the depth test skips most of it
        float far = 400f;
        MeshFactory.Ground(surface.Next(), b.MinX, b.MinZ, b.MaxX, b.MaxZ, 0f, CityMaterials.Grass);
        // Lies 0.02 under the grass, so it shows only outside the bounds, for 400 on each side.
        MeshFactory.Ground(surface.Next(), b.MinX - far, b.MinZ - far, b.MaxX + far, b.MaxZ + far, -0.02f, CityMaterials.FarGround);

        foreach (var set in paint) set.Emit(holder.transform, m.Paint);
        edges.Emit(holder.transform, m.Paint);
        surface.Emit(holder.transform, m.Lit);
    }

    /// <summary>A dashed centre line and a solid edge line on each side.</summary>
    void AddRoadPaint(MergedMeshSet[] paint, MergedMeshSet edges, CityRoad road)
    {
        float half = Layout.RoadHalfWidth;
        // Start and End must differ, since normalizing a zero vector gives NaN positions.
        var dir = Vector3.Normalize(road.End - road.Start);
        var side = new Vector3(dir.Z, 0, -dir.X);
        // Dashes keep 4 clear of the junction at both ends, hence the 8 here and the 4 in start.
        float length = road.Length - 2 * half - 8f;
        var start = road.Start + dir * (half + 4f);
        // At yaw 0 the quad's length runs along Z, so roads along X are turned by 90.
        float yaw = road.AlongX ? 90f : 0f;
        // s is where a dash begins, and the quad is placed by its middle, hence s + 1.5. A length
        // of 20 gives dashes at 1.5, 7.5 and 13.5; a length under 4.5, even a negative one, gives
        // none.
        for (float s = 1.5f; s + 3f <= length; s += 6f)
            MeshFactory.GroundRotated(PaintAt(paint, start + dir * (s + 1.5f)), start + dir * (s + 1.5f) + Vector3.UnitY * PaintY, 0.16f, 3f, yaw, CityMaterials.LineYellow);
        float edgeLength = road.Length - 2 * half;
        var mid = (road.Start + road.End) * 0.5f + Vector3.UnitY * PaintY;
        MeshFactory.GroundRotated(edges.Next(), mid + side * (half - 0.35f), 0.14f, edgeLength, yaw, CityMaterials.LineWhite);
        MeshFactory.GroundRotated(edges.Next(), mid - side * (half - 0.35f), 0.14f, edgeLength, yaw, CityMaterials.LineWhite);
    }

    void AddZebra(MergedMeshSet[] paint, CityRect c)
    {
        bool acrossX = c.Width > c.Depth; // the stripes run along the traffic, spaced across the road
        // Stripes and gaps are both 0.55 wide. A crossing 8 wide gets six stripes, from 0.6 to
        // 6.1. A square crossing takes the else branch.
        if (acrossX)
            for (float x = c.MinX + 0.6f; x + 0.5f <= c.MaxX - 0.4f; x += 1.1f)
                MeshFactory.Ground(PaintAt(paint, new Vector3(x, 0, c.MinZ)), x, c.MinZ, x + 0.55f, c.MaxZ, PaintY, CityMaterials.LineWhite);
        else
            for (float z = c.MinZ + 0.6f; z + 0.5f <= c.MaxZ - 0.4f; z += 1.1f)
                MeshFactory.Ground(PaintAt(paint, new Vector3(c.MinX, 0, z)), c.MinX, z, c.MaxX, z + 0.55f, PaintY, CityMaterials.LineWhite);
    }

    /// <summary>A stop line across the lane just before the crossing at its end.</summary>
    void AddStopLine(MergedMeshSet[] paint, CityLane lane)
    {
        var p = lane.End - lane.Forward * 4.4f + Vector3.UnitY * PaintY;
        // The line is 0.6 narrower than twice the lane offset: an offset of 2 gives 3.4.
        MeshFactory.GroundRotated(PaintAt(paint, p), p, Layout.Options.LaneOffset * 2f - 0.6f, 0.4f, lane.Direction.Yaw(), CityMaterials.LineWhite);
    }

    void AddSlowStripes(MergedMeshSet[] paint, CityProp zone)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, YawRotation(zone.Yaw));
        // The stripes lie at -1.2, 0 and 1.2 along the zone's heading. Their size is fixed and
        // does not follow zone.Size.
        for (int k = -1; k <= 1; k++)
            MeshFactory.GroundRotated(PaintAt(paint, zone.Position), zone.Position + forward * (k * 1.2f) + Vector3.UnitY * PaintY, 3.2f, 0.35f, zone.Yaw, CityMaterials.LineYellow);
    }

    /// <summary>
    /// Adds 1 for the +X half and 2 for the +Z half, matching the names given in BuildGround. A
    /// point exactly on a centre line counts as the lower half, and a mark that straddles the line
    /// goes wholly to the quarter of the point passed in.
    /// </summary>
    MeshBuilder PaintAt(MergedMeshSet[] paint, Vector3 p) =>
        paint[(p.X > Layout.Bounds.Center.X ? 1 : 0) + (p.Z > Layout.Bounds.Center.Z ? 2 : 0)].Next();

    static void AddParkPaths(MergedMeshSet surface, CityBlock block)
    {
        var c = block.Inner.Center;
        var inner = block.Inner;
        // 0.005 above the lawn. The two strips may share this height because they have the same
        // colour where they cross.
        float y = SidewalkTop + 0.01f;
        MeshFactory.Ground(surface.Next(), inner.MinX, c.Z - 1.5f, inner.MaxX, c.Z + 1.5f, y, CityMaterials.Paving);
        MeshFactory.Ground(surface.Next(), c.X - 1.5f, inner.MinZ, c.X + 1.5f, inner.MaxZ, y, CityMaterials.Paving);
    }
}
