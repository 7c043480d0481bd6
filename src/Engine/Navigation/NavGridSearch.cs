/*
 * Finds a walking route over a grid of cells and returns it as a short list of corner points. Find
 * snaps both ends to walkable cells, Search runs A* and leaves parent links behind, and Find
 * follows those links back into cellPath for Smooth to reduce to corners. Cells are numbered z * w
 * + x, so with w = 10 cell 37 is x 7, z 3. The scratch arrays belong to the instance and are
 * reused by each call, so two searches on one instance must not overlap.
 */
using System.Numerics;

namespace NineCalls.Engine;

/// <summary>A* over a <see cref="NavMeshArea"/>'s cells (8 neighbours, no cutting past a blocked corner), then the
/// cell path is pulled taut into straight legs. Working arrays are kept and stamped per search instead of cleared.</summary>
internal sealed class NavGridSearch
{
    /// <summary>
    /// Costs are counted in cells, not metres: 1 for a straight step, this for a diagonal one.
    /// </summary>
    const float Diagonal = 1.41421356f;
    /// <summary>How far (metres) a start or goal off the walkable cells is moved onto them.</summary>
    public const float SnapDistance = 6f;

    readonly NavMeshArea area;
    readonly int w, h;
    readonly float[] g;
    readonly int[] parent;
    /// <summary>
    /// Entries of g, f and parent mean something only where seenStamp equals the current stamp;
    /// elsewhere they are leftovers from an earlier search.
    /// </summary>
    readonly int[] seenStamp;
    readonly int[] closedStamp;
    readonly int[] heap;
    /// <summary>
    /// Position of each queued cell inside heap, which lets Search re-sort a cell whose cost drops
    /// without scanning for it.
    /// </summary>
    readonly int[] heapPos;
    readonly float[] f;
    int heapCount;
    int stamp;
    int[] cellPath = new int[64];
    int[] turns = new int[64];

    /// <summary>
    /// Array sizes are fixed here from the area's width and depth. A heap of n slots is enough
    /// because a cell is pushed only when first seen in a search.
    /// </summary>
    public NavGridSearch(NavMeshArea area)
    {
        this.area = area;
        w = area.width;
        h = area.depth;
        int n = w * h;
        g = new float[n];
        parent = new int[n];
        seenStamp = new int[n];
        closedStamp = new int[n];
        heap = new int[n];
        heapPos = new int[n];
        f = new float[n];
    }

    /// <summary>
    /// Without a start cell the result is PathInvalid, with a count of 0 and corners untouched.
    /// Otherwise only the first cornerCount entries are valid, as the array may be longer; the
    /// start point is not among them.
    /// </summary>
    public NavMeshPathStatus Find(Vector3 from, Vector3 to, ref Vector3[] corners, out int cornerCount)
    {
        cornerCount = 0;
        int start = area.NearestWalkableIndex(from, SnapDistance);
        if (start < 0) return NavMeshPathStatus.PathInvalid;
        int goal = area.NearestWalkableIndex(to, SnapDistance);
        bool goalOnArea = goal >= 0 && area.IsWalkable(to);
        int gx = goal >= 0 ? goal % w : 0, gz = goal >= 0 ? goal / w : 0;
        // With no goal cell, goal stays negative and can't match a visited cell. Search then
        // exhausts what it can reach and returns the cell closest to these coordinates, giving
        // PathPartial.
        if (goal < 0)
        {
            area.CellOf(to, out gx, out gz);
        }

        int reached = Search(start, goal, gx, gz);
        bool complete = reached == goal;

        // cell path, goal back to start
        int len = 0;
        for (int c = reached; ; c = parent[c])
        {
            if (len == cellPath.Length) Array.Resize(ref cellPath, len * 2);
            cellPath[len++] = c;
            if (c == start) break;
        }
        Array.Reverse(cellPath, 0, len);

        // The exact target is used only when it is itself walkable; otherwise the route ends at
        // the centre of the cell reached.
        Vector3 end = complete && goalOnArea ? to : area.CellCenter(reached % w, reached / w, to.Y);
        if (complete && !goalOnArea) end = area.CellCenter(goal % w, goal / w, to.Y);
        Smooth(from, end, len, ref corners, out cornerCount);
        return complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>Returns the goal when reached, else the closed cell nearest to the goal.</summary>
    int Search(int start, int goal, int gx, int gz)
    {
        // Raising the stamp invalidates old marks at once. Before it can overflow, the marks are
        // cleared and counting restarts at 1, since 0 is the cleared value.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        heapCount = 0;
        g[start] = 0f;
        // The start is its own parent, and the walk back in Find stops there.
        parent[start] = start;
        seenStamp[start] = stamp;
        f[start] = Heuristic(start, gx, gz);
        Push(start);
        int best = start;
        float bestH = f[start];

        while (heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal) return cur;
            closedStamp[cur] = stamp;
            int cz = cur / w, cx = cur - cz * w;
            // f minus g gives back the heuristic, so the fallback cell is chosen by distance to
            // the goal, not by path cost.
            float hCur = f[cur] - g[cur];
            if (hCur < bestH) { bestH = hCur; best = cur; }
            for (int dz = -1; dz <= 1; dz++)
            {
                int nz = cz + dz;
                if (nz < 0 || nz >= h) continue;
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx;
                    if (nx < 0 || nx >= w) continue;
                    int ni = nz * w + nx;
                    if (!area.IsWalkableIndex(ni) || closedStamp[ni] == stamp) continue;
                    float step = 1f;
                    if (dx != 0 && dz != 0)
                    {
                        // A diagonal step needs both cells beside it to be walkable.
                        if (!area.IsWalkableIndex(cz * w + nx) || !area.IsWalkableIndex(nz * w + cx)) continue;
                        step = Diagonal;
                    }
                    float ng = g[cur] + step;
                    if (seenStamp[ni] == stamp)
                    {
                        if (ng >= g[ni]) continue;
                        g[ni] = ng;
                        parent[ni] = cur;
                        f[ni] = ng + Heuristic(nx, nz, gx, gz);
                        // The cost only went down, so the cell can only move towards the root.
                        SiftUp(heapPos[ni]);
                    }
                    else
                    {
                        seenStamp[ni] = stamp;
                        g[ni] = ng;
                        parent[ni] = cur;
                        f[ni] = ng + Heuristic(nx, nz, gx, gz);
                        Push(ni);
                    }
                }
            }
        }
        return best;
    }

    float Heuristic(int i, int gx, int gz) => Heuristic(i % w, i / w, gx, gz);

    /// <summary>
    /// For dx = 5, dz = 2: 3 straight steps plus 2 diagonals is 5.828, or about 5.829 after the
    /// nudge.
    /// </summary>
    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        // octile distance, nudged up a hair so ties favour cells nearer the goal
        return (hi - lo + lo * Diagonal) * 1.0001f;
    }

    /// <summary>Keeps the cells where the path turns, then walks them greedily, skipping every turn that a straight
    /// clear line can cut across.</summary>
    void Smooth(Vector3 from, Vector3 end, int len, ref Vector3[] corners, out int count)
    {
        int t = 0;
        if (turns.Length < len + 1) Array.Resize(ref turns, Math.Max(len + 1, turns.Length * 2));
        for (int i = 1; i < len - 1; i++)
        {
            int a = cellPath[i - 1], b = cellPath[i], c = cellPath[i + 1];
            // Equal index differences mean the same direction. With w = 10, cells 12, 13, 24
            // differ by 1 then 11, so 13 is a turn.
            if (b - a != c - b) turns[t++] = b;
        }
        count = 0;
        Vector3 anchor = from;
        int k = 0;
        while (k < t)
        {
            // furthest turn (or the end) visible from the anchor
            int j = k;
            int lastVisible = -1;
            while (j < t && ClearWithMargin(anchor, CenterOf(turns[j], from.Y))) { lastVisible = j; j++; }
            if (j == t && ClearWithMargin(anchor, end)) break;
            // If not even the next turn is visible, it is taken anyway, so k advances on each pass
            // and the loop ends.
            int pick = lastVisible >= 0 ? lastVisible : k;
            var corner = CenterOf(turns[pick], from.Y);
            Append(ref corners, ref count, corner);
            anchor = corner;
            k = pick + 1;
        }
        Append(ref corners, ref count, end);
    }

    /// <summary>A shortcut is taken only when a walker's width fits along it: the centre line and two lines a margin
    /// to either side must all stay on walkable cells (so pulled-taut paths do not shave building corners).</summary>
    bool ClearWithMargin(Vector3 a, Vector3 b)
    {
        if (!area.IsClearLine(a, b)) return false;
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        float len = d.Length();
        if (len < 1e-4f) return true;
        // Cells of 0.5 give a margin of 0.225; from about 0.67 upwards the 0.3 cap applies.
        float margin = MathF.Min(0.3f, area.cellSize * 0.45f);
        var n = new Vector3(-d.Y / len * margin, 0f, d.X / len * margin);
        return area.IsClearLine(a + n, b + n) && area.IsClearLine(a - n, b - n);
    }

    Vector3 CenterOf(int cell, float y) => area.CellCenter(cell % w, cell / w, y);

    static void Append(ref Vector3[] corners, ref int count, Vector3 p)
    {
        // The minimum of 8 lets an empty array grow, as doubling 0 would not.
        if (count == corners.Length) Array.Resize(ref corners, Math.Max(8, corners.Length * 2));
        corners[count++] = p;
    }

    // ---- indexed binary heap on f ----

    void Push(int node)
    {
        heap[heapCount] = node;
        heapPos[node] = heapCount;
        heapCount++;
        SiftUp(heapCount - 1);
    }

    int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapPos[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    /// <summary>
    /// Parents costlier than the node shift down, each with its heapPos updated, and the node is
    /// written once at the end. Slot 5 has parent 2.
    /// </summary>
    void SiftUp(int i)
    {
        int node = heap[i];
        float key = f[node];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (f[heap[p]] <= key) break;
            heap[i] = heap[p];
            heapPos[heap[i]] = i;
            i = p;
        }
        heap[i] = node;
        heapPos[node] = i;
    }

    void SiftDown(int i)
    {
        int node = heap[i];
        float key = f[node];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            // Takes the cheaper child, or the left one when costs tie or no right child exists.
            int c = r < heapCount && f[heap[r]] < f[heap[l]] ? r : l;
            if (f[heap[c]] >= key) break;
            heap[i] = heap[c];
            heapPos[heap[i]] = i;
            i = c;
        }
        heap[i] = node;
        heapPos[node] = i;
    }
}
