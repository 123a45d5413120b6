namespace Cinderhold.Engine;

/// <summary>
/// The overlapping collider pairs of the last pass, found by key in an open-addressed table
/// (linear probing, no tombstones), each a node of one pooled array threaded onto both
/// colliders' lists: a collider that leaves drops only its own pairs, and steady play allocates
/// nothing for them. Freed nodes are reused last-freed first, so the live nodes in index order
/// are the pairs in the order a dictionary of them would list them (the exit order).
/// </summary>
internal sealed class OverlapPairs
{
    private const long Empty = -1;
    // slots of the table: a pair's key and its node, or Empty; at most half full
    // sized for the pairs of a crowd of 60 at the player (about 4,000), so steady play never
    // grows them mid-fight; larger crowds grow once
    private Slot[] slots = NewSlots(8192);
    private int shift = 64 - 13;
    private int count;
    private Node[] nodes = new Node[4096];
    private int used;
    private int free = -1;

    // a pass reads and stamps only the slot of a pair it sees again: the node, elsewhere in
    // memory, is left alone until the pair ends
    private struct Slot
    {
        public long Key;
        // the node, with the top bit set when the node holds the pair in the order (higher id,
        // lower id)
        public int NodeAndOrder;
        /// <summary>The pass that last saw the pair overlap.</summary>
        public int Stamp;
    }

    private const int HighFirst = int.MinValue;

    internal struct Node
    {
        public ColliderEntry A, B;
        public long Key;
        // neighbours in A's and in B's list of pairs (-1: none); NextA also links the free nodes
        public int PrevA, NextA, PrevB, NextB;
    }

    public int Count => count;

    /// <summary>The node of a pair (valid until the pair is removed).</summary>
    public ref Node this[int n] => ref nodes[n];

    /// <summary>One key per unordered pair of colliders (ids are positive, so no key is <see cref="Empty"/>).</summary>
    public static long KeyOf(ColliderEntry a, ColliderEntry b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// The home slot of a key: a multiplicative mix, since the pairs of a crowd (many ids against
    /// many) differ in a few low bits of each half.
    /// </summary>
    private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> shift);

    /// <summary>The pair's node; a new pair is added as (a, b), in that order.</summary>
    public int FindOrAdd(ColliderEntry a, ColliderEntry b, out bool existed)
    {
        long key = KeyOf(a, b);
        int mask = slots.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            ref var slot = ref slots[i];
            if (slot.Key == key) { existed = true; return slot.NodeAndOrder & ~HighFirst; }
            if (slot.Key != Empty) continue;
            existed = false;
            return Insert(ref slot, key, a, b, 0);
        }
    }

    /// <summary>Fills an empty slot with a new pair, stamped (before a growth moves the slot).</summary>
    private int Insert(ref Slot slot, long key, ColliderEntry a, ColliderEntry b, int stamp)
    {
        int n = Add(key, a, b);
        slot.Key = key;
        slot.NodeAndOrder = a.Id < b.Id ? n : n | HighFirst;
        slot.Stamp = stamp;
        if (++count * 2 > slots.Length) Grow();
        return n;
    }

    /// <summary>
    /// A pass saw the pair overlap: stamps it, adding a new one as (a, b). Again: seen by an
    /// earlier pass and not yet by this one; <paramref name="swapped"/> then says the pair is
    /// held as (b, a).
    /// </summary>
    public Sight See(ColliderEntry a, ColliderEntry b, int stamp, out bool swapped)
    {
        long key = KeyOf(a, b);
        int mask = slots.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            ref var slot = ref slots[i];
            if (slot.Key == key)
            {
                swapped = (slot.NodeAndOrder < 0) != (a.Id > b.Id);
                if (slot.Stamp == stamp) return Sight.Seen;
                slot.Stamp = stamp;
                return Sight.Again;
            }
            if (slot.Key != Empty) continue;
            swapped = false;
            Insert(ref slot, key, a, b, stamp);
            return Sight.New;
        }
    }

    internal enum Sight : byte { New, Again, Seen }

    public bool TryGet(ColliderEntry a, ColliderEntry b, out int n)
    {
        int i = Find(KeyOf(a, b));
        n = i >= 0 ? slots[i].NodeAndOrder & ~HighFirst : -1;
        return i >= 0;
    }

    private int Find(long key)
    {
        int mask = slots.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            long k = slots[i].Key;
            if (k == key) return i;
            if (k == Empty) return -1;
        }
    }

    private int Add(long key, ColliderEntry a, ColliderEntry b)
    {
        int n = free;
        if (n >= 0) free = nodes[n].NextA;
        else
        {
            if (used == nodes.Length) Array.Resize(ref nodes, used * 2);
            n = used++;
        }
        ref var node = ref nodes[n];
        node.A = a;
        node.B = b;
        node.Key = key;
        node.PrevA = node.PrevB = -1;
        node.NextA = a.FirstPair;
        node.NextB = b.FirstPair;
        if (a.FirstPair >= 0) SetPrev(a.FirstPair, a, n);
        if (b.FirstPair >= 0) SetPrev(b.FirstPair, b, n);
        a.FirstPair = n;
        b.FirstPair = n;
        return n;
    }

    public void Remove(int n)
    {
        ref var node = ref nodes[n];
        Unindex(node.Key);
        Unthread(node.A, node.PrevA, node.NextA);
        Unthread(node.B, node.PrevB, node.NextB);
        // a free node holds no colliders; Add fills every field again
        node = default;
        node.NextA = free;
        free = n;
    }

    /// <summary>Empties the key's slot and moves later keys of its run back, so every key stays reachable from its home.</summary>
    private void Unindex(long key)
    {
        int hole = Find(key);
        if (hole < 0) return;
        count--;
        int mask = slots.Length - 1;
        for (int i = (hole + 1) & mask; slots[i].Key != Empty; i = (i + 1) & mask)
        {
            int home = Home(slots[i].Key);
            // the key may move into the hole if its home is not in (hole, i]
            if (((i - home) & mask) >= ((i - hole) & mask))
            {
                slots[hole] = slots[i];
                hole = i;
            }
        }
        slots[hole].Key = Empty;
    }

    private void Grow()
    {
        var old = slots;
        slots = NewSlots(old.Length * 2);
        shift--;
        int mask = slots.Length - 1;
        for (int j = 0; j < old.Length; j++)
        {
            if (old[j].Key == Empty) continue;
            int i = Home(old[j].Key);
            while (slots[i].Key != Empty) i = (i + 1) & mask;
            slots[i] = old[j];
        }
    }

    private static Slot[] NewSlots(int n)
    {
        var s = new Slot[n];
        for (int i = 0; i < n; i++) s[i].Key = Empty;
        return s;
    }

    /// <summary>Drops every pair the collider is in.</summary>
    public void RemoveAllOf(ColliderEntry e)
    {
        while (e.FirstPair >= 0) Remove(e.FirstPair);
    }

    /// <summary>The nodes not seen by the pass <paramref name="stamp"/>, in node order.</summary>
    public void CollectStale(int stamp, List<int> into)
    {
        int first = into.Count;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[i];
            if (slot.Key != Empty && slot.Stamp != stamp) into.Add(slot.NodeAndOrder & ~HighFirst);
        }
        // in node order: the order the exits have always come in (a dictionary's listing order)
        if (into.Count - first > 1) into.Sort(first, into.Count - first, null);
    }

    public void Clear()
    {
        for (int n = 0; n < used; n++)
        {
            ref var node = ref nodes[n];
            if (node.A != null) node.A.FirstPair = -1;
            if (node.B != null) node.B.FirstPair = -1;
        }
        Array.Fill(slots, new Slot { Key = Empty });
        count = 0;
        Array.Clear(nodes, 0, used);
        used = 0;
        free = -1;
    }

    /// <summary>Takes a node out of one collider's list, given its neighbours there.</summary>
    private void Unthread(ColliderEntry e, int prev, int next)
    {
        if (prev >= 0) SetNext(prev, e, next);
        else e.FirstPair = next;
        if (next >= 0) SetPrev(next, e, prev);
    }

    private void SetPrev(int n, ColliderEntry e, int prev)
    {
        ref var node = ref nodes[n];
        if (node.A == e) node.PrevA = prev;
        else node.PrevB = prev;
    }

    private void SetNext(int n, ColliderEntry e, int next)
    {
        ref var node = ref nodes[n];
        if (node.A == e) node.NextA = next;
        else node.NextB = next;
    }
}
