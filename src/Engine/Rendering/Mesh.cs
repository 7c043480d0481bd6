using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Triangle geometry in the object's own space. Front faces wind clockwise seen from the front
/// (the left-handed convention of the world); the backend turns that into what the GPU expects.
/// Change the arrays through the setters (or call <see cref="MarkChanged"/>) so the backend uploads again.</summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Vector4[] _colors = Array.Empty<Vector4>();
    int[] _triangles = Array.Empty<int>();

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    public string name { get; set; } = "Mesh";

    /// <summary>Bumped on every change; the backend compares it with what it uploaded.</summary>
    public int version { get; private set; }

    /// <summary>Shared primitives are read-only: copy them with <see cref="Clone"/> before editing.</summary>
    public bool isReadOnly { get; private set; }

    public Vector3[] vertices { get => _vertices; set { Guard(); _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); MarkChanged(); } }
    public Vector3[] normals { get => _normals; set { Guard(); _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Vector2[] uv { get => _uv; set { Guard(); _uv = value ?? Array.Empty<Vector2>(); MarkChanged(); } }
    /// <summary>Per-vertex colours (RGBA 0..1), multiplied with the material colour; empty = white.</summary>
    public Vector4[] colors { get => _colors; set { Guard(); _colors = value ?? Array.Empty<Vector4>(); MarkChanged(); } }
    public int[] triangles { get => _triangles; set { Guard(); _triangles = value ?? Array.Empty<int>(); MarkChanged(); } }

    public int vertexCount => _vertices.Length;
    public int triangleCount => _triangles.Length / 3;
    public Bounds bounds { get; private set; }

    public void MarkChanged() => version++;

    void Guard()
    {
        if (isReadOnly) throw new InvalidOperationException($"Mesh '{name}' is a shared primitive; Clone() it before editing.");
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++) { lo = Vector3.Min(lo, _vertices[i]); hi = Vector3.Max(hi, _vertices[i]); }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals from the triangles (area weighted), outward for clockwise front faces.</summary>
    public void RecalculateNormals()
    {
        Guard();
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // clockwise seen from the front in a left-handed world: (b - a) x (c - a) points to the viewer
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = VectorMath.Normalized(n[i]);
        _normals = n;
        MarkChanged();
    }

    /// <summary>A writable deep copy.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Vector4[])_colors.Clone(),
            _triangles = (int[])_triangles.Clone(),
        };
        m.RecalculateBounds();
        return m;
    }

    internal Mesh Freeze() { isReadOnly = true; return this; }

    internal static Mesh FromArrays(string name, Vector3[] v, Vector3[] n, Vector2[] uv, int[] tris, Vector4[]? colors = null)
    {
        var m = new Mesh(name) { _vertices = v, _normals = n, _uv = uv, _triangles = tris, _colors = colors ?? Array.Empty<Vector4>() };
        m.RecalculateBounds();
        return m;
    }

    // ---- shared primitives (one instance each, so the backend can draw many of them instanced) ----
    static readonly Lazy<Mesh> cube = new(() => MeshPrimitives.Cube().Freeze());
    static readonly Lazy<Mesh> sphere = new(() => MeshPrimitives.Sphere(12, 20).Freeze());
    static readonly Lazy<Mesh> cylinder = new(() => MeshPrimitives.Cylinder(20).Freeze());
    static readonly Lazy<Mesh> capsule = new(() => MeshPrimitives.Capsule(6, 20).Freeze());
    static readonly Lazy<Mesh> plane = new(() => MeshPrimitives.Plane(10f, 10).Freeze());
    static readonly Lazy<Mesh> quad = new(() => MeshPrimitives.Quad().Freeze());

    /// <summary>Unit cube centred on the origin.</summary>
    public static Mesh Cube() => cube.Value;
    /// <summary>Sphere of diameter 1.</summary>
    public static Mesh Sphere() => sphere.Value;
    /// <summary>Cylinder of diameter 1 and height 2 along Y.</summary>
    public static Mesh Cylinder() => cylinder.Value;
    /// <summary>Capsule of diameter 1 and height 2 along Y.</summary>
    public static Mesh Capsule() => capsule.Value;
    /// <summary>10 x 10 plane in XZ facing +Y.</summary>
    public static Mesh Plane() => plane.Value;
    /// <summary>1 x 1 quad in XY facing -Z (seen from a camera looking along +Z).</summary>
    public static Mesh Quad() => quad.Value;
}
