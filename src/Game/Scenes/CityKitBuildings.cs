/*
 * Builds the buildings from Layout.Lots: a box collider object for each lot and, when visuals are
 * on, its walls, windows and landmark extras merged into meshes by chunk. BuildBuildings drives
 * it: ChunkOf picks a chunk from the lot's centre, WriteBuilding fills that chunk's two mesh sets,
 * and Emit turns the sets into scene meshes after the loop. Plain surfaces go to walls and get the
 * Lit material, glowing ones go to lights and get Glow. The chunk helpers also serve the street
 * props.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;

namespace NineCalls.Game.Scenes;

public sealed partial class CityKit
{
    const float FloorHeight = 3.5f;

    /// <summary>The city is drawn in square chunks of 2 x 2 blocks so a renderer that culls can skip what is behind the camera.</summary>
    int ChunksX => (int)MathF.Ceiling(Layout.Bounds.Width / (2 * Layout.Pitch));
    /// <summary>
    /// Rounding up keeps a partly filled last row: a depth of 5 pitches gives 2.5, so 3 chunks.
    /// </summary>
    int ChunksZ => (int)MathF.Ceiling(Layout.Bounds.Depth / (2 * Layout.Pitch));

    /// <summary>
    /// Chunks are numbered row by row along X. With 3 chunks in X, cell (1, 2) is 2 * 3 + 1 = 7.
    /// </summary>
    int ChunkOf(Vector3 p)
    {
        var b = Layout.Bounds;
        // The clamp is needed for a point exactly on the far edge, which would give index ChunksX,
        // and it puts points outside the bounds into the nearest edge chunk.
        int cx = Math.Clamp((int)((p.X - b.MinX) / (2 * Layout.Pitch)), 0, ChunksX - 1);
        int cz = Math.Clamp((int)((p.Z - b.MinZ) / (2 * Layout.Pitch)), 0, ChunksZ - 1);
        return cz * ChunksX + cx;
    }

    MergedMeshSet[] MakeChunks(string name)
    {
        var sets = new MergedMeshSet[ChunksX * ChunksZ];
        // i % ChunksX and i / ChunksX undo the index made by ChunkOf, so the name shows the cell.
        // Change both together.
        for (int i = 0; i < sets.Length; i++) sets[i] = new MergedMeshSet($"{name} {i % ChunksX}_{i / ChunksX}");
        return sets;
    }

    void BuildBuildings(CityMaterials m)
    {
        var holder = Child("Buildings");
        var walls = Layout.Options.Visuals ? MakeChunks("Buildings") : null;
        var lights = Layout.Options.Visuals ? MakeChunks("Windows") : null;
        for (int n = 0; n < Layout.Lots.Count; n++)
        {
            var lot = Layout.Lots[n];
            var f = lot.Footprint;
            var go = Child($"Building_{n}", holder.transform);
            go.tag = "Enviroment";
            // The object stands on the sidewalk and the box is raised by half its height, so the
            // collider spans the same heights as the walls drawn by WriteBuilding.
            go.transform.position = f.Center with { Y = SidewalkTop };
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(f.Width, lot.Height, f.Depth);
            box.center = new Vector3(0, lot.Height * 0.5f, 0);
            // Without visuals both sets are null, and the lot still gets its collider.
            if (walls == null || lights == null) continue;
            int chunk = ChunkOf(f.Center);
            WriteBuilding(walls[chunk], lights[chunk], lot);
        }
        if (walls == null || lights == null) return;
        foreach (var set in lights) set.Emit(holder.transform, m.Glow);
        foreach (var set in walls) set.Emit(holder.transform, m.Lit);
    }

    void WriteBuilding(MergedMeshSet walls, MergedMeshSet lights, CityLot lot)
    {
        var f = lot.Footprint;
        float baseY = SidewalkTop, top = baseY + lot.Height;
        // the pattern of lit windows comes from the lot's own seed, so it is the same every time the city is built
        var random = new RandomSource((ulong)lot.WindowSeed + 1);
        // A height of 20 gives 19 / 3.5 = 5.4, so 5 floors. The top edge of the highest glass
        // band, floors * 3.5 - 0.9, then stays at least 1.9 below the roof, clear of the parapet
        // that starts 0.6 below it.
        int floors = Math.Max(1, (int)((lot.Height - 1f) / FloorHeight));
        var warm = lot.IsLandmark && lot.Height > 60f ? CityMaterials.WindowCool : CityMaterials.WindowWarm;
        // The four calls share one random stream, so changing their order changes which windows
        // are lit. Each corner is the bottom left one as seen from outside, because the facade
        // grows to the right from there.
        WriteFacadeWindows(walls, lights, random, new Vector3(f.MinX, baseY, f.MinZ), -Vector3.UnitZ, f.Width, floors, lot.LitShare, warm);
        WriteFacadeWindows(walls, lights, random, new Vector3(f.MaxX, baseY, f.MaxZ), Vector3.UnitZ, f.Width, floors, lot.LitShare, warm);
        WriteFacadeWindows(walls, lights, random, new Vector3(f.MinX, baseY, f.MaxZ), -Vector3.UnitX, f.Depth, floors, lot.LitShare, warm);
        WriteFacadeWindows(walls, lights, random, new Vector3(f.MaxX, baseY, f.MinZ), Vector3.UnitX, f.Depth, floors, lot.LitShare, warm);

        // Scaling the colour scales its alpha too, so W is set back to 1.
        var roof = (lot.Color * 0.62f) with { W = 1 };
        var b = walls.Next(1024);
        MeshFactory.Block(b, new Vector3(f.MinX, baseY, f.MinZ), new Vector3(f.MaxX, top, f.MaxZ), lot.Color, roof);
        // a parapet band along the top
        var band = (lot.Color * 0.8f) with { W = 1 };
        // The band is a full block, not a ring: its top covers the roof at top + 0.3. It stands
        // 0.15 out from the walls, further than the window layers.
        MeshFactory.Block(b, new Vector3(f.MinX - 0.15f, top - 0.6f, f.MinZ - 0.15f), new Vector3(f.MaxX + 0.15f, top + 0.3f, f.MaxZ + 0.15f), band, roof);
        if (lot.Height > 20f)
        {
            // a plant room on tall roofs breaks the skyline
            var c = f.Center;
            float w = f.Width * 0.3f, d = f.Depth * 0.3f;
            MeshFactory.Block(b, new Vector3(c.X - w / 2, top, c.Z - d / 2), new Vector3(c.X + w / 2, top + 3f, c.Z + d / 2), band, roof);
        }

        if (lot.Landmark == "Tower") WriteBeacon(walls, lights, lot);
        if (lot.Landmark == "Hospital") WriteCrosses(lights, lot);
        if (lot.Landmark == "Bank") WriteGoldBand(lights, lot);
        if (lot.Landmark == "Warehouse") WriteLoadingDoors(walls, lot);
    }

    /// <summary>One dark glass band per floor and a lit pane for some windows; shop fronts on the ground floor.</summary>
    static void WriteFacadeWindows(MergedMeshSet walls, MergedMeshSet lights, RandomSource random, Vector3 bottomLeft, Vector3 outward,
        float width, int floors, float litShare, Vector4 warm)
    {
        // Gives the viewer's right when facing the wall from outside: for outward -Z it is +X.
        var right = Vector3.Normalize(Vector3.Cross(outward, Vector3.UnitY));
        // Glass sits 0.04 and lit panes 0.08 in front of the wall, so the flat layers do not
        // flicker against each other.
        var glassOut = outward * 0.04f;
        var lightOut = outward * 0.08f;
        float inset = 0.9f;
        // A wall under 3.3 wide gets no windows and draws nothing from the random stream. Past
        // this line at least 1.5 of usable width is left.
        if (width < 2 * inset + 1.5f) return;
        // A width of 20 leaves 18.2, which gives 6 columns of about 3.03. Usable widths below 3
        // still get one column.
        int columns = Math.Max(1, (int)((width - 2 * inset) / 3f));
        float column = (width - 2 * inset) / columns;
        var bands = walls.Next(floors * 4 + 8);
        // ground floor: a shop window, lit about half the time
        var shop = bottomLeft + right * inset + Vector3.UnitY * 0.5f;
        if (random.Value < 0.5f) MeshFactory.Facade(lights.Next(), shop + lightOut, outward, width - 2 * inset, 2.2f, (CityMaterials.WindowCool * 0.9f) with { W = 1 });
        else MeshFactory.Facade(bands, shop + glassOut, outward, width - 2 * inset, 2.2f, CityMaterials.Glass);
        // Starts at 1 because the shop window takes the ground floor, so a single-floor building
        // has no bands.
        for (int floor = 1; floor < floors; floor++)
        {
            float y = floor * FloorHeight + 0.9f;
            MeshFactory.Facade(bands, bottomLeft + right * inset + Vector3.UnitY * y + glassOut, outward, width - 2 * inset, 1.7f, CityMaterials.Glass);
            var glow = lights.Next(columns * 4);
            for (int c = 0; c < columns; c++)
            {
                // A lit pane takes a second draw for its shade, so changing litShare also shifts
                // the draws for the windows after it.
                if (random.Value >= litShare) continue;
                float shade = random.Range(0.75f, 1.0f);
                var color = (warm * shade) with { W = 1 };
                // The pane is centred in its column: 0.18 + 0.64 + 0.18 = 1. It also leaves 0.15
                // of glass above and below, as 0.15 + 1.4 + 0.15 = 1.7.
                var p = bottomLeft + right * (inset + c * column + column * 0.18f) + Vector3.UnitY * (y + 0.15f) + lightOut;
                MeshFactory.Facade(glow, p, outward, column * 0.64f, 1.4f, color);
            }
        }
    }

    /// <summary>A red cross high on every side of the hospital.</summary>
    static void WriteCrosses(MergedMeshSet lights, CityLot lot)
    {
        var f = lot.Footprint;
        float y = SidewalkTop + lot.Height - 6.5f;
        var red = new Vector4(0.95f, 0.1f, 0.1f, 1);
        void Cross(Vector3 centre, Vector3 outward)
        {
            var right = Vector3.Normalize(Vector3.Cross(outward, Vector3.UnitY));
            var p = centre + outward * 0.12f;
            MeshFactory.Facade(lights.Next(), p - right * 0.8f - Vector3.UnitY * 2.4f, outward, 1.6f, 4.8f, red);
            // The horizontal bar lies 0.01 further out than the upright, so the two do not flicker
            // where they cross.
            MeshFactory.Facade(lights.Next(), p - right * 2.4f - Vector3.UnitY * 0.8f + outward * 0.01f, outward, 4.8f, 1.6f, red);
        }
        var c = f.Center;
        Cross(new Vector3(c.X, y, f.MinZ), -Vector3.UnitZ);
        Cross(new Vector3(c.X, y, f.MaxZ), Vector3.UnitZ);
        Cross(new Vector3(f.MinX, y, c.Z), -Vector3.UnitX);
        Cross(new Vector3(f.MaxX, y, c.Z), Vector3.UnitX);
    }

    /// <summary>A lit gold band under the bank's roof.</summary>
    static void WriteGoldBand(MergedMeshSet lights, CityLot lot)
    {
        var f = lot.Footprint;
        // The band fills the space from 2.2 to 1.2 below the roof, under the parapet's lower edge
        // at 0.6.
        float y = SidewalkTop + lot.Height - 2.2f;
        var gold = new Vector4(1f, 0.78f, 0.25f, 1);
        MeshFactory.Block(lights.Next(), new Vector3(f.MinX - 0.2f, y, f.MinZ - 0.2f), new Vector3(f.MaxX + 0.2f, y + 1.0f, f.MaxZ + 0.2f), gold, gold);
    }

    /// <summary>Roll-up doors along the warehouse's long sides.</summary>
    static void WriteLoadingDoors(MergedMeshSet walls, CityLot lot)
    {
        var f = lot.Footprint;
        var door = new Vector4(0.36f, 0.38f, 0.40f, 1);
        // Doors are 5 wide with gaps of 4, and each must end more than 2 before the far corner. A
        // width of 30 gives doors at 4, 13 and 22; a width of 11 or less gives none.
        for (float x = f.MinX + 4f; x + 5f < f.MaxX - 2f; x += 9f)
        {
            MeshFactory.Facade(walls.Next(), new Vector3(x, SidewalkTop, f.MinZ - 0.05f), -Vector3.UnitZ, 5f, 5f, door);
            // On the +Z side the viewer's left is the larger X, so the same door starts at x + 5.
            MeshFactory.Facade(walls.Next(), new Vector3(x + 5f, SidewalkTop, f.MaxZ + 0.05f), Vector3.UnitZ, 5f, 5f, door);
        }
    }

    /// <summary>A spire with a red light on the tallest tower: the landmark seen from everywhere.</summary>
    static void WriteBeacon(MergedMeshSet walls, MergedMeshSet lights, CityLot lot)
    {
        var c = lot.Footprint.Center;
        // The extra 3 is the height of the plant room, so the spire stands on it. This relies on
        // the tower being over 20 high, the limit for a plant room in WriteBuilding.
        float top = SidewalkTop + lot.Height + 3f;
        MeshFactory.Column(walls.Next(), new Vector3(c.X, top, c.Z), 0.5f, 14f, 8, new Vector4(0.6f, 0.62f, 0.66f, 1));
        MeshFactory.Block(lights.Next(), new Vector3(c.X - 0.8f, top + 14f, c.Z - 0.8f), new Vector3(c.X + 0.8f, top + 15.6f, c.Z + 0.8f),
            new Vector4(1f, 0.15f, 0.1f, 1), new Vector4(1f, 0.3f, 0.2f, 1));
    }
}
