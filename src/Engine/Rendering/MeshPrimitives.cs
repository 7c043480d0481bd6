/*
 * Builds the vertex, normal, UV and index arrays of the basic shapes and hands them to
 * Mesh.FromArrays, which keeps the arrays and computes the bounds. Cube, quad and plane place
 * their corners directly. Cylinder, sphere and capsule describe an outline as profile points that
 * Revolve sweeps around the Y axis, and the cylinder closes its ends with Cap. The helpers append
 * to lists owned by the caller, so indices are offset by the vertices already there. Each call
 * builds a new, still writable mesh; Mesh freezes and shares the results.
 */
using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Builds the primitive shapes. Quads are listed bottom-left, top-left, top-right, bottom-right as
/// seen from the front, which is clockwise: the front-face convention of <see cref="Mesh"/>.</summary>
internal static class MeshPrimitives
{
    public static Mesh Cube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        // Each face gets four vertices of its own, 24 for the cube, because a corner shared by
        // three faces could not hold three flat normals. The two arguments must be perpendicular
        // unit vectors, or the face is skewed or mis-sized.
        void Face(Vector3 normal, Vector3 up)
        {
            var right = Vector3.Cross(normal, up); // right as seen by a viewer in front of the face
            var c = normal * 0.5f; var u = right * 0.5f; var w = up * 0.5f;
            int b = v.Count;
            v.Add(c - u - w); v.Add(c - u + w); v.Add(c + u + w); v.Add(c + u - w);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0));
            t.Add(b); t.Add(b + 1); t.Add(b + 2); t.Add(b); t.Add(b + 2); t.Add(b + 3);
        }
        Face(Vector3.UnitZ, Vector3.UnitY); Face(-Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitY); Face(-Vector3.UnitX, Vector3.UnitY);
        // Top and bottom need an up vector along Z: with Y the cross product would be zero and the
        // face would collapse to a line.
        Face(Vector3.UnitY, Vector3.UnitZ); Face(-Vector3.UnitY, -Vector3.UnitZ);
        return Mesh.FromArrays("Cube", v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    public static Mesh Quad()
    {
        var v = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) };
        var n = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        // The first triangle gives (0,1,0) x (1,1,0) = (0,0,-1), which agrees with the stored
        // normals.
        return Mesh.FromArrays("Quad", v, n, uv, new[] { 0, 1, 2, 0, 2, 3 });
    }

    /// <summary>A grid in XZ facing +Y of the given size, with cells per side.</summary>
    public static Mesh Plane(float size, int cells)
    {
        // A row of cells has one more vertex than cells: 10 cells give 11 x 11 = 121 vertices and
        // 200 triangles. With 0 cells the divisions below are 0/0 and yield NaN positions.
        int k = cells + 1;
        var v = new Vector3[k * k]; var n = new Vector3[k * k]; var uv = new Vector2[k * k];
        for (int z = 0; z < k; z++)
            for (int x = 0; x < k; x++)
            {
                int i = z * k + x;
                v[i] = new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size);
                n[i] = Vector3.UnitY;
                uv[i] = new Vector2(x / (float)cells, z / (float)cells);
            }
        var t = new List<int>(cells * cells * 6);
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // seen from above (+Y) with +Z up the screen, +X is to the right
                int bl = z * k + x, tl = (z + 1) * k + x, tr = tl + 1, br = bl + 1;
                t.Add(bl); t.Add(tl); t.Add(tr); t.Add(bl); t.Add(tr); t.Add(br);
            }
        return Mesh.FromArrays("Plane", v, n, uv, t.ToArray());
    }

    /// <summary>One profile point of a surface of revolution about Y: radius, height and the outward normal in (radial, y).</summary>
    readonly record struct Profile(float Radius, float Y, float NormalRadial, float NormalY);

    /// <summary>
    /// Profile points must run from bottom to top; the reverse order would turn the faces inward.
    /// Neighbouring points are joined by a band of quads, so a single point yields vertices but no
    /// triangles.
    /// </summary>
    static void Revolve(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, Profile[] profile, int segments)
    {
        int ringStart = v.Count;
        // The first and last vertex of a ring share a position but have u = 0 and u = 1, so a
        // texture closes at the seam instead of running backwards across the last segment.
        int per = segments + 1;
        for (int i = 0; i < profile.Length; i++)
        {
            var p = profile[i];
            for (int j = 0; j <= segments; j++)
            {
                // a positive angle turns +Z toward +X
                float a = j * MathF.Tau / segments;
                float s = MathF.Sin(a), c = MathF.Cos(a);
                v.Add(new Vector3(p.Radius * s, p.Y, p.Radius * c));
                n.Add(VectorMath.Normalized(new Vector3(p.NormalRadial * s, p.NormalY, p.NormalRadial * c)));
                // v follows the index of the profile point, not its height, so unevenly spaced
                // points stretch the texture.
                uv.Add(new Vector2(j / (float)segments, profile.Length > 1 ? i / (float)(profile.Length - 1) : 0));
            }
        }
        for (int i = 0; i + 1 < profile.Length; i++)
            for (int j = 0; j < segments; j++)
            {
                // seen from outside, a growing angle moves to the left
                int br = ringStart + i * per + j, bl = br + 1;
                int tr = br + per, tl = bl + per;
                t.Add(bl); t.Add(tl); t.Add(tr); t.Add(bl); t.Add(tr); t.Add(br);
            }
    }

    /// <summary>
    /// The rim is duplicated rather than shared with the side, which keeps the cap's normal flat
    /// and the edge sharp.
    /// </summary>
    static void Cap(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, float y, float radius, bool up, int segments)
    {
        int centre = v.Count;
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        v.Add(new Vector3(0, y, 0)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float a = j * MathF.Tau / segments;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            v.Add(new Vector3(radius * s, y, radius * c)); n.Add(normal); uv.Add(new Vector2(0.5f + 0.5f * s, 0.5f + 0.5f * c));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = centre + 1 + j, b = a + 1;
            // Growing angles run clockwise seen from above and counter-clockwise from below, so
            // the lower cap swaps the last two indices.
            if (up) { t.Add(centre); t.Add(a); t.Add(b); }
            else { t.Add(centre); t.Add(b); t.Add(a); }
        }
    }

    public static Mesh Cylinder(int segments)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        Revolve(v, n, uv, t, new[] { new Profile(0.5f, -1f, 1, 0), new Profile(0.5f, 1f, 1, 0) }, segments);
        Cap(v, n, uv, t, 1f, 0.5f, true, segments);
        Cap(v, n, uv, t, -1f, 0.5f, false, segments);
        return Mesh.FromArrays("Cylinder", v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    public static Mesh Sphere(int rings, int segments)
    {
        var profile = new Profile[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            // Latitude runs from -90 to 90 degrees; with 12 rings, i = 6 is the equator. At the
            // poles the radius is practically zero, so one triangle of each quad there has almost
            // no area.
            float phi = -MathF.PI / 2 + MathF.PI * i / rings;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            profile[i] = new Profile(0.5f * c, 0.5f * s, c, s);
        }
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        Revolve(v, n, uv, t, profile, segments);
        return Mesh.FromArrays("Sphere", v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }

    /// <summary>Capsule of radius 0.5 and total height 2: two half spheres joined by a cylinder.</summary>
    public static Mesh Capsule(int capRings, int segments)
    {
        var list = new List<Profile>();
        for (int i = 0; i <= capRings; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            list.Add(new Profile(0.5f * MathF.Cos(phi), -0.5f + 0.5f * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        // Starts at the equator again, at y = 0.5 instead of -0.5. Revolve joins the two
        // equal-radius rings, and that band is the straight middle part.
        for (int i = 0; i <= capRings; i++)
        {
            float phi = MathF.PI / 2 * i / capRings;
            list.Add(new Profile(0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        Revolve(v, n, uv, t, list.ToArray(), segments);
        return Mesh.FromArrays("Capsule", v.ToArray(), n.ToArray(), uv.ToArray(), t.ToArray());
    }
}
