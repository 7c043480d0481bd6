using System.Numerics;

namespace NineCalls.Engine;

/// <summary>The walkable ground of a scene: a grid of square cells over a rectangle of the XZ plane, each walkable
/// or not, filled by the scene (sidewalks and crossings as walkable rectangles, buildings cut out). Agents find
/// paths over it with A*; the search keeps its working arrays, so a query allocates nothing once they exist.</summary>
public sealed class NavMeshArea : Component
{
    bool[] walkable = Array.Empty<bool>();
    NavGridSearch? search;

    public float minX { get; private set; }
    public float minZ { get; private set; }
    public float cellSize { get; private set; } = 1f;
    /// <summary>Cells along X.</summary>
    public int width { get; private set; }
    /// <summary>Cells along Z.</summary>
    public int depth { get; private set; }
    public float maxX => minX + width * cellSize;
    public float maxZ => minZ + depth * cellSize;
    public int cellCount => width * depth;
    public int walkableCellCount { get; private set; }

    /// <summary>Sets the grid over [minX, maxX] x [minZ, maxZ] with square cells of <paramref name="size"/> metres; every cell starts blocked.</summary>
    public NavMeshArea Configure(float minX, float minZ, float maxX, float maxZ, float size)
    {
        if (!(size > 0f)) throw new ArgumentOutOfRangeException(nameof(size), "Cells need a size above 0.");
        if (maxX <= minX || maxZ <= minZ) throw new ArgumentException("The area needs a positive extent.");
        this.minX = minX;
        this.minZ = minZ;
        cellSize = size;
        width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / size - 1e-4f));
        depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / size - 1e-4f));
        walkable = new bool[width * depth];
        walkableCellCount = 0;
        search = null;
        return this;
    }

    /// <summary>Marks every cell whose centre lies inside the rectangle (world XZ) walkable or blocked.</summary>
    public NavMeshArea SetRect(float x0, float z0, float x1, float z1, bool isWalkable = true)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (z1 < z0) (z0, z1) = (z1, z0);
        int cx0 = Math.Max(0, (int)MathF.Ceiling((x0 - minX) / cellSize - 0.5f));
        int cx1 = Math.Min(width - 1, (int)MathF.Floor((x1 - minX) / cellSize - 0.5f));
        int cz0 = Math.Max(0, (int)MathF.Ceiling((z0 - minZ) / cellSize - 0.5f));
        int cz1 = Math.Min(depth - 1, (int)MathF.Floor((z1 - minZ) / cellSize - 0.5f));
        for (int z = cz0; z <= cz1; z++)
            for (int x = cx0; x <= cx1; x++) SetCell(x, z, isWalkable);
        return this;
    }

    public NavMeshArea AddWalkableRect(float x0, float z0, float x1, float z1) => SetRect(x0, z0, x1, z1, true);
    public NavMeshArea AddObstacleRect(float x0, float z0, float x1, float z1) => SetRect(x0, z0, x1, z1, false);

    public void SetCell(int x, int z, bool isWalkable)
    {
        int i = z * width + x;
        if (walkable[i] == isWalkable) return;
        walkable[i] = isWalkable;
        walkableCellCount += isWalkable ? 1 : -1;
    }

    public bool IsWalkableCell(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth && walkable[z * width + x];
    internal bool IsWalkableIndex(int i) => walkable[i];

    public bool Contains(Vector3 p) => p.X >= minX && p.Z >= minZ && p.X < maxX && p.Z < maxZ;

    public bool IsWalkable(Vector3 p)
    {
        if (!Contains(p)) return false;
        CellOf(p, out int x, out int z);
        return walkable[z * width + x];
    }

    public void CellOf(Vector3 p, out int x, out int z)
    {
        x = Math.Clamp((int)MathF.Floor((p.X - minX) / cellSize), 0, width - 1);
        z = Math.Clamp((int)MathF.Floor((p.Z - minZ) / cellSize), 0, depth - 1);
    }

    public Vector3 CellCenter(int x, int z, float y = 0f) => new(minX + (x + 0.5f) * cellSize, y, minZ + (z + 0.5f) * cellSize);

    /// <summary>The walkable cell nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, searched ring by ring; -1 when none.</summary>
    internal int NearestWalkableIndex(Vector3 p, float maxDistance)
    {
        if (width == 0) return -1;
        CellOf(p, out int cx, out int cz);
        if (walkable[cz * width + cx] && Contains(p)) return cz * width + cx;
        int maxRing = Math.Min(Math.Max(width, depth), (int)MathF.Ceiling(maxDistance / cellSize) + 1);
        int best = -1;
        float bestD = float.MaxValue;
        for (int r = 0; r <= maxRing; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                int step = (dz == -r || dz == r) ? 1 : 2 * r;
                for (int dx = -r; dx <= r; dx += Math.Max(1, step))
                {
                    int x = cx + dx, z = cz + dz;
                    if (!IsWalkableCell(x, z)) continue;
                    var c = CellCenter(x, z, p.Y);
                    float d = DistanceXZ(c, p);
                    if (d < bestD) { bestD = d; best = z * width + x; }
                }
            }
            // a ring further out cannot hold anything closer than (r + 0.5) cells
            if (best >= 0 && bestD <= (r + 0.5f) * cellSize) break;
        }
        return best >= 0 && bestD <= maxDistance + cellSize * 0.75f ? best : -1;
    }

    /// <summary>The nearest walkable point to <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, out Vector3 onArea, float maxDistance)
    {
        if (IsWalkable(p)) { onArea = p; return true; }
        int i = NearestWalkableIndex(p, maxDistance);
        if (i < 0) { onArea = p; return false; }
        onArea = CellCenter(i % width, i / width, p.Y);
        return true;
    }

    /// <summary>True when a straight walk from <paramref name="a"/> to <paramref name="b"/> stays on walkable cells
    /// (every cell the segment touches, both cells where it passes exactly through a corner).</summary>
    public bool IsClearLine(Vector3 a, Vector3 b)
    {
        float ax = (a.X - minX) / cellSize, az = (a.Z - minZ) / cellSize;
        float bx = (b.X - minX) / cellSize, bz = (b.Z - minZ) / cellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsWalkableCell(x, z) || !IsWalkableCell(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - ax) * tDeltaX : sx < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (z + 1 - az) * tDeltaZ : sz < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            float diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) < 1e-6f)
            {
                // through a corner: both side cells must be clear
                if (!IsWalkableCell(x + sx, z) || !IsWalkableCell(x, z + sz)) return false;
                x += sx; z += sz; tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (diff < 0) { x += sx; tMaxX += tDeltaX; }
            else { z += sz; tMaxZ += tDeltaZ; }
            if (!IsWalkableCell(x, z)) return false;
        }
        return true;
    }

    /// <summary>Finds a path from <paramref name="from"/> to <paramref name="to"/> as corner points (not including
    /// <paramref name="from"/>), written into <paramref name="corners"/> (grown when too short).
    /// When the goal cannot be reached the path ends at the reachable cell closest to it and the status says partial.</summary>
    public NavMeshPathStatus FindPath(Vector3 from, Vector3 to, ref Vector3[] corners, out int cornerCount)
    {
        search ??= new NavGridSearch(this);
        return search.Find(from, to, ref corners, out cornerCount);
    }

    internal static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    protected internal override void OnEnable() => gameObject.context.Navigation.SetArea(this);
    protected internal override void OnDisable() => gameObject.context.Navigation.ClearArea(this);

    protected internal override void OnCopied() => search = null;
}

public enum NavMeshPathStatus { PathComplete = 0, PathPartial = 1, PathInvalid = 2 }
