using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Collects triangles from many meshes or hand-made quads into one mesh: merged static geometry
/// (a city block, a road grid) draws in one call instead of thousands.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Vector4> colors = new();
    readonly List<int> triangles = new();

    public int vertexCount => vertices.Count;
    public int triangleCount => triangles.Count / 3;

    /// <summary>Appends <paramref name="mesh"/> moved by <paramref name="localToWorld"/> (row-vector convention, as
    /// <see cref="Transform.localToWorldMatrix"/>), its vertex colours tinted by <paramref name="color"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 localToWorld, Vector4? color = null)
    {
        var tint = color ?? Vector4.One;
        int baseIndex = vertices.Count;
        Matrix4x4.Invert(localToWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mv = mesh.vertices; var mn = mesh.normals; var muv = mesh.uv; var mc = mesh.colors;
        for (int i = 0; i < mv.Length; i++)
        {
            vertices.Add(Vector3.Transform(mv[i], localToWorld));
            normals.Add(i < mn.Length ? VectorMath.Normalized(Vector3.TransformNormal(mn[i], normalMatrix)) : Vector3.UnitY);
            uvs.Add(i < muv.Length ? muv[i] : Vector2.Zero);
            colors.Add(i < mc.Length ? mc[i] * tint : tint);
        }
        // a mirroring transform turns the winding around; flip it back so front faces stay front faces
        bool mirrored = localToWorld.GetDeterminant() < 0f;
        var mt = mesh.triangles;
        for (int t = 0; t + 2 < mt.Length; t += 3)
        {
            triangles.Add(baseIndex + mt[t]);
            if (mirrored) { triangles.Add(baseIndex + mt[t + 2]); triangles.Add(baseIndex + mt[t + 1]); }
            else { triangles.Add(baseIndex + mt[t + 1]); triangles.Add(baseIndex + mt[t + 2]); }
        }
        return this;
    }

    /// <summary>Appends a quad given bottom-left, top-left, top-right, bottom-right as seen from its front.</summary>
    public MeshBuilder AddQuad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, Vector4 color)
    {
        var normal = VectorMath.Normalized(Vector3.Cross(tl - bl, br - bl));
        int b = vertices.Count;
        vertices.Add(bl); vertices.Add(tl); vertices.Add(tr); vertices.Add(br);
        for (int i = 0; i < 4; i++) { normals.Add(normal); colors.Add(color); }
        uvs.Add(new(0, 0)); uvs.Add(new(0, 1)); uvs.Add(new(1, 1)); uvs.Add(new(1, 0));
        triangles.Add(b); triangles.Add(b + 1); triangles.Add(b + 2);
        triangles.Add(b); triangles.Add(b + 2); triangles.Add(b + 3);
        return this;
    }

    /// <summary>Appends a triangle given clockwise as seen from its front.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector4 color)
    {
        var normal = VectorMath.Normalized(Vector3.Cross(b - a, c - a));
        int i0 = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c);
        for (int i = 0; i < 3; i++) { normals.Add(normal); colors.Add(color); uvs.Add(Vector2.Zero); }
        triangles.Add(i0); triangles.Add(i0 + 1); triangles.Add(i0 + 2);
        return this;
    }

    /// <summary>An axis-aligned (then rotated) box with the given centre and full size.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation, Vector4 color) =>
        Add(Mesh.Cube(), Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color);

    public void Clear() { vertices.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); triangles.Clear(); }

    public Mesh ToMesh(string name = "Merged") =>
        Mesh.FromArrays(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), triangles.ToArray(), colors.ToArray());
}
