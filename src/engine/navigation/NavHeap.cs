/*
 * Orders the candidate regions of a path search by cost, cheapest on top. A key and its item share
 * a slot in two parallel arrays, with the children of slot i at 2i + 1 and 2i + 2. Clear drops the
 * entries but keeps the grown arrays for the next search.
 */
namespace Cinderhold.Engine;

/// <summary>
/// Binary min-heap of (key, item) for path searches. Stale entries are left in and skipped by
/// the caller (lazy decrease-key), which keeps it small and allocation-free once grown.
/// </summary>
internal sealed class NavHeap
{
    private float[] keys;
    private int[] items;
    private int count;

    public NavHeap(int capacity)
    {
        // The floor of 16 matters for a mesh without regions, which asks for 0: doubling 0 in Push
        // would never make room.
        capacity = Math.Max(capacity, 16);
        keys = new float[capacity];
        items = new int[capacity];
    }

    public int Count => count;

    public void Clear() => count = 0;

    public void Push(float key, int item)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref items, count * 2);
        }
        int i = count++;
        // Larger parents slide down into the hole, and the new entry is written once, where the
        // climb stops.
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (keys[parent] <= key) break;
            keys[i] = keys[parent];
            items[i] = items[parent];
            i = parent;
        }
        keys[i] = key;
        items[i] = item;
    }

    /// <summary>
    /// Needs Count above zero, which Search checks before popping; otherwise count would drop to
    /// -1.
    /// </summary>
    public int Pop(out float key)
    {
        key = keys[0];
        int top = items[0];
        count--;
        if (count > 0)
        {
            float k = keys[count];
            int v = items[count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= count) break;
                if (child + 1 < count && keys[child + 1] < keys[child]) child++;
                if (keys[child] >= k) break;
                keys[i] = keys[child];
                items[i] = items[child];
                i = child;
            }
            keys[i] = k;
            items[i] = v;
        }
        return top;
    }
}
