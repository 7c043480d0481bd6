/*
 * Keeps a box as centre and half-size, and derives size, min and max from that pair on demand.
 */
using System.Numerics;

namespace NineCalls.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center;
    /// <summary>
    /// Half the size, so a negative value puts min above max and Contains rejects every point.
    /// </summary>
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p) =>
        p.X >= center.X - extents.X && p.X <= center.X + extents.X &&
        p.Y >= center.Y - extents.Y && p.Y <= center.Y + extents.Y &&
        p.Z >= center.Z - extents.Z && p.Z <= center.Z + extents.Z;

    /// <summary>
    /// Boxes that merely touch count as overlapping; a gap on one axis is enough to fail.
    /// </summary>
    public readonly bool Intersects(Bounds o)
    {
        Vector3 a0 = min, a1 = max, b0 = o.min, b1 = o.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>Grows the box to take in the point.</summary>
    public void Encapsulate(Vector3 p)
    {
        // Both corners are read before center changes, as they derive from it: 0..2 with p at 5
        // becomes 0..5, centre and extents 2.5.
        var lo = Vector3.Min(min, p);
        var hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        extents = (hi - lo) * 0.5f;
    }

    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}
