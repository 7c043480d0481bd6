/*
 * Builds the street props: a collider object for each one, and its look written as simple boxes,
 * columns and crowns into merged meshes. BuildProps walks Layout.Props, calls MakePropObject for
 * the collider and, when visuals are on, WriteProp for the chunk the prop stands in, then emits
 * the sets after the loop. PlaceProp uses the same two methods for single props. Both methods take
 * the pose from the prop and BaseHeight, which keeps look and collider in the same place.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;

namespace NineCalls.Game.Scenes;

public sealed partial class CityKit
{
    void BuildProps(CityMaterials m)
    {
        var holder = Child("Props");
        var lit = Layout.Options.Visuals ? MakeChunks("Street") : null;
        var glow = Layout.Options.Visuals ? MakeChunks("Street Lights") : null;
        int n = 0;
        foreach (var prop in Layout.Props)
        {
            // The number runs on over skipped visuals too. PlaceProp continues from
            // Layout.Props.Count, so its names do not clash with these.
            MakePropObject(prop, holder.transform, n++);
            if (lit == null || glow == null) continue;
            int chunk = ChunkOf(prop.Position);
            // Identity leaves the vertices in city coordinates, as a merged mesh holds props from
            // many places.
            WriteProp(lit[chunk].Next(2048), glow[chunk].Next(256), prop, Matrix4x4.Identity);
        }
        if (lit == null || glow == null) return;
        foreach (var set in glow) set.Emit(holder.transform, m.Glow);
        foreach (var set in lit) set.Emit(holder.transform, m.Lit);
    }

    /// <summary>The prop's collider object: its tag and layer are what traffic rays and the player's car react to.</summary>
    GameObject MakePropObject(CityProp prop, Transform parent, int n)
    {
        var go = new GameObject($"{prop.Kind}_{n}");
        go.transform.SetParent(parent, false);
        go.tag = prop.Tag;
        go.layer = prop.Layer;
        // Set after the parent, so this is the world pose whatever the parent's transform is.
        go.transform.SetPositionAndRotation(prop.Position + Vector3.UnitY * BaseHeight(prop), YawRotation(prop.Yaw));
        var box = go.AddComponent<BoxCollider>();
        box.size = prop.Size;
        // The object's origin is at the prop's foot, so the box is raised by half its height.
        box.center = new Vector3(0, prop.Size.Y * 0.5f, 0);
        // Only a slow zone is a trigger: cars pass through it, while the other kinds are solid.
        box.isTrigger = prop.Kind == CityPropKind.SlowZone;
        return go;
    }

    /// <summary>Props on the sidewalk stand on the kerb; everything else stands on the road or the ground.</summary>
    float BaseHeight(CityProp prop) => prop.Kind switch
    {
        CityPropKind.ParkedCar or CityPropKind.Barrier or CityPropKind.Crate or CityPropKind.Cone or CityPropKind.SlowZone or CityPropKind.Boundary => 0f,
        _ => Layout.IsOnRoad(prop.Position) ? 0f : SidewalkTop,
    };

    /// <summary>Writes the look of a prop into merged meshes: <paramref name="lit"/> for surfaces, <paramref name="glow"/> for lamps.
    /// <paramref name="at"/> moves the whole prop (identity when it is written at its place in the city).</summary>
    void WriteProp(MeshBuilder lit, MeshBuilder glow, CityProp prop, Matrix4x4 at)
    {
        // Matrices apply from left to right: turn, move into the city, then at. PlaceProp passes
        // the inverse of the first two, which cancels them and leaves the mesh in the object's own
        // frame. If this formula changes, the one in PlaceProp must change with it.
        var place = Matrix4x4.CreateFromQuaternion(YawRotation(prop.Yaw)) *
                    Matrix4x4.CreateTranslation(prop.Position + Vector3.UnitY * BaseHeight(prop)) * at;
        var s = prop.Size;
        var c = prop.Color;
        switch (prop.Kind)
        {
            case CityPropKind.StreetLamp:
                Column(lit, place, Vector3.Zero, 0.09f, s.Y, 6, c);
                Box(lit, place, new Vector3(0, s.Y - 0.05f, 0.7f), new Vector3(0.12f, 0.1f, 1.5f), c);
                // The lamp head's top is at s.Y - 0.1, exactly the underside of the arm, and it
                // hangs near the arm's far end on the prop's +Z side.
                Box(glow, place, new Vector3(0, s.Y - 0.16f, 1.3f), new Vector3(0.35f, 0.12f, 0.55f), CityMaterials.LampLight);
                break;
            case CityPropKind.TrafficLight:
                Column(lit, place, Vector3.Zero, 0.1f, s.Y, 6, c);
                Box(lit, place, new Vector3(0, s.Y - 0.5f, 0), new Vector3(0.35f, 1.0f, 0.35f), new Vector4(0.1f, 0.1f, 0.1f, 1));
                // The housing's faces are at 0.175, so a lamp centred at 0.18 stands out by 0.015.
                // Red faces local -Z and green local -X, one for each of two crossing directions,
                // and both are fixed colours.
                Box(glow, place, new Vector3(0, s.Y - 0.2f, -0.18f), new Vector3(0.2f, 0.2f, 0.02f), new Vector4(1f, 0.15f, 0.1f, 1));
                Box(glow, place, new Vector3(-0.18f, s.Y - 0.8f, 0), new Vector3(0.02f, 0.2f, 0.2f), new Vector4(0.2f, 1f, 0.4f, 1));
                break;
            case CityPropKind.Hydrant:
                Column(lit, place, Vector3.Zero, 0.15f, s.Y * 0.85f, 8, c);
                Box(lit, place, new Vector3(0, s.Y * 0.55f, 0), new Vector3(0.45f, 0.12f, 0.12f), c);
                // The cap starts where the body ends, and 0.85 + 0.15 makes up the full height.
                Column(lit, place, new Vector3(0, s.Y * 0.85f, 0), 0.1f, s.Y * 0.15f, 8, (c * 0.7f) with { W = 1 });
                break;
            case CityPropKind.Bench:
                Box(lit, place, new Vector3(0, 0.42f, 0), new Vector3(s.X, 0.08f, 0.5f), c);
                // The backrest is at -Z, so the bench faces +Z. Only its length follows prop.Size;
                // the other measures are fixed.
                Box(lit, place, new Vector3(0, 0.75f, -0.25f), new Vector3(s.X, 0.45f, 0.06f), c);
                Box(lit, place, new Vector3(s.X * 0.4f, 0.2f, 0), new Vector3(0.08f, 0.4f, 0.45f), CityLayout.LampColor);
                Box(lit, place, new Vector3(-s.X * 0.4f, 0.2f, 0), new Vector3(0.08f, 0.4f, 0.45f), CityLayout.LampColor);
                break;
            case CityPropKind.Bin:
                Column(lit, place, Vector3.Zero, s.X * 0.5f, s.Y, 8, c, (c * 0.6f) with { W = 1 });
                break;
            case CityPropKind.Tree:
                Column(lit, place, Vector3.Zero, 0.18f, s.Y * 0.5f, 5, new Vector4(0.36f, 0.25f, 0.15f, 1));
                // A tree 5.5 high gets a crown radius of 1.3 + 0.66 = 1.96. The collider keeps the
                // width in prop.Size, so cars can pass under the leaves.
                Crown(lit, place, new Vector3(0, s.Y * 0.62f, 0), 1.3f + s.Y * 0.12f, s.Y * 0.75f, 7, c);
                break;
            case CityPropKind.ParkedCar:
                CarMeshes.WriteBody(lit, place, c);
                foreach (float z in new[] { CarMeshes.WheelBase / 2, -CarMeshes.WheelBase / 2 })
                    foreach (float x in new[] { CarMeshes.Track / 2, -CarMeshes.Track / 2 })
                        lit.Add(CarMeshes.Wheel, Matrix4x4.CreateTranslation(x, CarMeshes.WheelRadius, z) * place);
                break;
            case CityPropKind.Barrier:
                for (int k = 0; k < 4; k++)
                {
                    // Middle of plank k out of four. A width of 2.2 gives -0.825, -0.275, 0.275
                    // and 0.825, in alternating colours.
                    float x0 = -s.X / 2 + k * s.X / 4 + s.X / 8;
                    Box(lit, place, new Vector3(x0, s.Y * 0.75f, 0), new Vector3(s.X / 4, s.Y * 0.3f, 0.08f), k % 2 == 0 ? c : CityMaterials.LineWhite);
                }
                Box(lit, place, new Vector3(-s.X * 0.42f, s.Y * 0.4f, 0), new Vector3(0.1f, s.Y * 0.8f, s.Z), CityLayout.LampColor);
                Box(lit, place, new Vector3(s.X * 0.42f, s.Y * 0.4f, 0), new Vector3(0.1f, s.Y * 0.8f, s.Z), CityLayout.LampColor);
                Box(glow, place, new Vector3(-s.X * 0.42f, s.Y + 0.08f, 0), new Vector3(0.14f, 0.14f, 0.14f), new Vector4(1f, 0.6f, 0.1f, 1));
                break;
            case CityPropKind.Crate:
                Box(lit, place, new Vector3(0, s.Y / 2, 0), s, c);
                // The straps are 0.02 larger than the crate, so they stand out by 0.01 on each
                // side and do not flicker against its faces.
                Box(lit, place, new Vector3(0, s.Y / 2, 0), new Vector3(s.X + 0.02f, 0.12f, s.Z + 0.02f), (c * 0.65f) with { W = 1 });
                Box(lit, place, new Vector3(0, s.Y / 2, 0), new Vector3(0.12f, s.Y + 0.02f, s.Z + 0.02f), (c * 0.65f) with { W = 1 });
                break;
            case CityPropKind.Cone:
                // Four sides make the foot a square plate. The three rings above it get narrower
                // and each starts where the last one ends: at a height of 0.7 the top is 0.06 +
                // 0.9 * 0.7 = 0.69.
                Column(lit, place, Vector3.Zero, s.X * 0.5f, 0.06f, 4, new Vector4(0.15f, 0.15f, 0.15f, 1));
                Column(lit, place, new Vector3(0, 0.06f, 0), s.X * 0.32f, s.Y * 0.35f, 6, c);
                Column(lit, place, new Vector3(0, 0.06f + s.Y * 0.35f, 0), s.X * 0.24f, s.Y * 0.2f, 6, CityMaterials.LineWhite);
                Column(lit, place, new Vector3(0, 0.06f + s.Y * 0.55f, 0), s.X * 0.16f, s.Y * 0.35f, 6, c);
                break;
            case CityPropKind.Fountain:
                Column(lit, place, Vector3.Zero, s.X * 0.5f, s.Y * 0.5f, 14, c);
                // The water's surface ends 0.01 above the basin's top, so it is not hidden inside
                // the solid column.
                Column(glow, place, new Vector3(0, s.Y * 0.5f - 0.05f, 0), s.X * 0.45f, 0.06f, 14, new Vector4(0.35f, 0.6f, 0.85f, 1));
                Column(lit, place, Vector3.Zero, 0.5f, s.Y * 1.6f, 8, c);
                Crown(glow, place, new Vector3(0, s.Y * 1.9f, 0), 1.0f, 1.6f, 8, new Vector4(0.75f, 0.88f, 1f, 1));
                break;
            case CityPropKind.Boundary:
                Box(lit, place, new Vector3(0, s.Y / 2, 0), s, c);
                // The stripe is 0.04 larger than the wall, which puts it 0.02 in front of each
                // side.
                Box(lit, place, new Vector3(0, s.Y * 0.8f, 0), new Vector3(s.X + 0.04f, 0.3f, s.Z + 0.04f), CityLayout.BarrierColor);
                break;
            case CityPropKind.SlowZone:
                break; // painted on the road by the ground pass
        }
    }

    /// <summary>
    /// Scale must come before the move, or the centre would be scaled as well. The centre is in the
    /// prop's frame, with y measured up from its foot.
    /// </summary>
    static void Box(MeshBuilder b, Matrix4x4 place, Vector3 center, Vector3 size, Vector4 color) =>
        b.Add(Mesh.Cube(), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * place, color);

    /// <summary>
    /// bottom is the foot of the column, not its middle as in Box, so stacked parts add up their
    /// heights.
    /// </summary>
    static void Column(MeshBuilder b, Matrix4x4 place, Vector3 bottom, float radius, float height, int sides, Vector4 color, Vector4? top = null) =>
        MeshFactory.Column(b, place, bottom, radius, height, sides, color, top);

    static void Crown(MeshBuilder b, Matrix4x4 place, Vector3 center, float radius, float height, int sides, Vector4 color) =>
        MeshFactory.Crown(b, place, center, radius, height, sides, color);
}
