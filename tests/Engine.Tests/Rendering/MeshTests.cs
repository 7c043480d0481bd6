/*
 * Checks the winding and bounds of the built-in meshes, the merging of transformed meshes by
 * MeshBuilder, and static batching of a hierarchy. The winding tests take the cross product of two
 * triangle edges in index order and require it to point the same way as the line from the solid's
 * centre to the face. That holds only for convex shapes whose centre is known.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>Every triangle's clockwise normal points away from the centre of a convex primitive.</summary>
    [Theory]
    [InlineData("Cube")]
    [InlineData("Sphere")]
    [InlineData("Cylinder")]
    [InlineData("Capsule")]
    public void Primitive_faces_wind_clockwise_seen_from_outside(string name)
    {
        // The default arm builds the capsule, so a new InlineData name needs its own arm or it
        // will test the capsule again.
        var mesh = name switch { "Cube" => Mesh.Cube(), "Sphere" => Mesh.Sphere(), "Cylinder" => Mesh.Cylinder(), _ => Mesh.Capsule() };
        var v = mesh.vertices; var t = mesh.triangles;
        int checkedFaces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area. A collapsed triangle gives
            // about zero, which would fail the strict comparison below without facing inward.
            if (n.LengthSquared() < 1e-10f) continue; // pole slivers
            // The primitives are centred on the origin, so the face's centre doubles as the
            // outward direction.
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, centre) > 0, $"{name} triangle {i / 3} faces inward");
            checkedFaces++;
        }
        // Keeps the test from passing because the loop skipped nearly everything; a cube's 12
        // triangles are enough.
        Assert.True(checkedFaces > 10);
    }

    [Fact]
    public void Plane_faces_up_and_shared_primitives_are_read_only()
    {
        var p = Mesh.Plane();
        var v = p.vertices; var t = p.triangles;
        var n = Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]);
        Assert.True(n.Y > 0);
        Assert.Equal(new Vector3(10, 0, 10), p.bounds.size);
        // Mesh.Cube() hands out a mesh that refuses changes, so callers must Clone it before
        // editing.
        Assert.Throws<InvalidOperationException>(() => Mesh.Cube().vertices = Array.Empty<Vector3>());
        var copy = Mesh.Cube().Clone();
        copy.vertices = new[] { Vector3.Zero };
        Assert.Equal(1, copy.vertexCount);
    }

    [Fact]
    public void The_builder_moves_meshes_and_keeps_mirrored_ones_facing_out()
    {
        var b = new MeshBuilder();
        b.Add(Mesh.Cube(), Matrix4x4.CreateTranslation(10, 0, 0), new Vector4(1, 0, 0, 1));
        // Scale comes first, so the cube is mirrored about its own centre and then moved to x =
        // -10; the other order would land it at +10. A negative scale reverses the winding, which
        // the builder has to undo.
        b.Add(Mesh.Cube(), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0));
        var m = b.ToMesh();
        Assert.Equal(48, m.vertexCount);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), m.bounds.min);
        Assert.Equal(new Vector4(1, 0, 0, 1), m.colors[0]);
        var v = m.vertices; var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var c1 = v[t[i + 1]]; var c2 = v[t[i + 2]];
            var centre = (a + c1 + c2) / 3f;
            // Directions must be measured from each cube's own centre. Seen from the origin, the
            // near face of the cube at x = 10 would wrongly appear to point inward.
            var boxCentre = centre.X > 0 ? new Vector3(10, 0, 0) : new Vector3(-10, 0, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), centre - boxCentre) > 0);
        }
    }

    [Fact]
    public void Static_batching_merges_one_mesh_per_material_and_stops_the_originals_drawing()
    {
        using var ctx = new EngineContext();
        GameObject root = null!;
        var red = Material.Lit(new Vector4(1, 0, 0, 1), "red");
        var blue = Material.Lit(new Vector4(0, 0, 1, 1), "blue");
        ctx.Lifecycle.Build(() =>
        {
            root = new GameObject("root");
            for (int i = 0; i < 10; i++)
            {
                var go = new GameObject("b" + i);
                go.transform.SetParent(root.transform);
                go.transform.position = new Vector3(i * 2, 0, 0);
                go.AddComponent<MeshFilter>().mesh = Mesh.Cube();
                go.AddComponent<MeshRenderer>().material = i % 2 == 0 ? red : blue;
            }
        });
        var world = RenderWorld.Of(ctx);
        Assert.Equal(10, world.Renderers.Count);
        var made = StaticBatching.Combine(root);
        Assert.Equal(2, made.Count);
        Assert.Equal(2, world.Renderers.Count);
        // The first batch holds the red cubes, i = 0, 2, 4, 6 and 8, with 24 vertices each.
        Assert.Equal(5 * 24, made[0].GetComponent<MeshFilter>()!.mesh!.vertexCount);
        // Red cubes sit at x = 0 to 16, so the merged bounds centre on x = 8.
        Assert.Equal(new Vector3(0, 0, 0), made[0].GetComponent<MeshRenderer>()!.bounds.center - new Vector3(8, 0, 0));
    }
}
