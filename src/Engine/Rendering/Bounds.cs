/*
 * Boxes are stored as centre and half size, and min, max and size are derived from these on each
 * read, so nothing can fall out of step. Growing a box goes through its corners and back via
 * FromMinMax. Rays keep their direction private, so that both ways of setting it normalize it.
 */
using System.Numerics;

namespace NineCalls.Engine;

/// <summary>An axis-aligned box given by its centre and half size (meshes, renderers, colliders).</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { get => extents * 2f; set => extents = value * 0.5f; }
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    /// <summary>
    /// Boxes overlap when, on all three axes, the centres lie no further apart than the half sizes
    /// added; touching faces count.
    /// </summary>
    public bool Intersects(Bounds o) =>
        MathF.Abs(center.X - o.center.X) <= extents.X + o.extents.X &&
        MathF.Abs(center.Y - o.center.Y) <= extents.Y + o.extents.Y &&
        MathF.Abs(center.Z - o.center.Z) <= extents.Z + o.extents.Z;

    /// <summary>
    /// A default box is a point at the origin, so growing one keeps the origin inside; start from a
    /// real point instead.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        var lo = Vector3.Min(min, p);
        var hi = Vector3.Max(max, p);
        this = FromMinMax(lo, hi);
    }

    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    /// <summary>The box that holds this one after the affine transform <paramref name="m"/> (row-vector convention).</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Absolute values stop signs from cancelling: a quarter turn about Z takes extents (2, 1,
        // 0) to (1, 2, 0). Translation moves only the centre.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    public override string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; dir = VectorMath.Normalized(direction); }

    public Vector3 direction { get => dir; set => dir = VectorMath.Normalized(value); }
    /// <summary>
    /// Distance is in world units because dir has unit length.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + dir * distance;
    public override string ToString() => $"Origin: {origin}, Dir: {dir}";
}
