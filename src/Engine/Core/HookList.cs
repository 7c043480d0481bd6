namespace NineCalls.Engine;

/// <summary>The live components (started, enabled, on an active object) that get one hook, kept in creation order.
/// Holding only live components lets the loop's walk be a null test and a call. A component that stops being live
/// leaves a hole (null) that the next compaction closes; one that becomes live again refills its hole or waits in
/// a pending list that is merged in order before the next walk, so a walk never sees its array shift.</summary>
internal sealed class HookList
{
    Component?[] items = new Component?[64];
    long[] orders = new long[64];
    int count;
    int holes;
    readonly List<Component> pending = new();
    int walking;

    public int Count => count;
    public Component? this[int i] => items[i];
    internal Component?[] Items => items;

    /// <summary>Live components in the list, not counting holes or pending ones.</summary>
    public int LiveCount => count - holes;

    public void Add(Component c)
    {
        long order = c.creationIndex;
        if (count == 0 || order > orders[count - 1])
        {
            if (walking == 0) { Append(c); return; }
            pending.Add(c);
            return;
        }
        int at = Array.BinarySearch(orders, 0, count, order);
        if (at >= 0)
        {
            if (items[at] == null) { items[at] = c; holes--; }
            return; // already in place
        }
        pending.Add(c);
    }

    public void Remove(Component c)
    {
        int at = count == 0 ? -1 : Array.BinarySearch(orders, 0, count, c.creationIndex);
        if (at >= 0 && items[at] == c)
        {
            items[at] = null;
            holes++;
        }
        // a pending entry is dropped at the merge, which only keeps live components
    }

    void Append(Component c)
    {
        if (count == items.Length) Grow(count + 1);
        items[count] = c;
        orders[count] = c.creationIndex;
        count++;
    }

    void Grow(int needed)
    {
        int size = Math.Max(needed, items.Length * 2);
        Array.Resize(ref items, size);
        Array.Resize(ref orders, size);
    }

    /// <summary>Marks a walk; the array does not move until <see cref="EndWalk"/>.</summary>
    public void BeginWalk()
    {
        if (walking == 0) MergePending();
        walking++;
    }

    public void EndWalk()
    {
        walking--;
        if (walking == 0) MergePending();
    }

    /// <summary>Closes holes (end of frame).</summary>
    public void Compact()
    {
        if (walking > 0) return;
        MergePending();
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            items[w] = c;
            orders[w] = orders[r];
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    static readonly Comparison<Component> byOrder = static (a, b) => a.creationIndex.CompareTo(b.creationIndex);

    /// <summary>Merges components that became live out of order, from the back, in one pass.</summary>
    void MergePending()
    {
        if (pending.Count == 0) return;
        // keep only those still live and not already in the list (a hole refill may have put them back)
        int k = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (!c.live || Contains(c)) continue;
            pending[k++] = c;
        }
        pending.RemoveRange(k, pending.Count - k);
        if (k == 0) return;
        pending.Sort(byOrder);
        // drop duplicates left by a component that went live twice
        int u = 1;
        for (int i = 1; i < k; i++) if (pending[i] != pending[u - 1]) pending[u++] = pending[i];
        k = u;
        if (count + k > items.Length) Grow(count + k);
        int r = count - 1, p = k - 1, w = count + k - 1;
        while (p >= 0)
        {
            if (r >= 0 && orders[r] > pending[p].creationIndex)
            {
                items[w] = items[r]; orders[w] = orders[r]; r--;
            }
            else
            {
                items[w] = pending[p]; orders[w] = pending[p].creationIndex; p--;
            }
            w--;
        }
        count += k;
        pending.Clear();
    }

    bool Contains(Component c)
    {
        int at = count == 0 ? -1 : Array.BinarySearch(orders, 0, count, c.creationIndex);
        return at >= 0 && items[at] == c;
    }
}
