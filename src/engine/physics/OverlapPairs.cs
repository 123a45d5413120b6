using System.Runtime.InteropServices;

namespace Cinderhold.Engine;

/// <summary>
/// The overlapping collider pairs of the last pass, found by key, each a node of one pooled
/// array threaded onto both colliders' lists: a collider that leaves drops only its own pairs,
/// and steady play allocates nothing for them.
/// </summary>
internal sealed class OverlapPairs
{
    private readonly Dictionary<long, int> index = new(PairKeyComparer.Instance);
    private Node[] nodes = new Node[64];
    private int used;
    private int free = -1;

    /// <summary>
    /// long's own hash folds the two ids together with an exclusive or, so the pairs of a crowd
    /// (many ids against many) pile into a few buckets; a multiplicative mix spreads them.
    /// </summary>
    private sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    internal struct Node
    {
        public ColliderEntry A, B;
        public long Key;
        /// <summary>The pass that last saw the pair overlap.</summary>
        public int Stamp;
        // neighbours in A's and in B's list of pairs (-1: none); NextA also links the free nodes
        public int PrevA, NextA, PrevB, NextB;
    }

    public int Count => index.Count;

    /// <summary>The node of a pair (valid until the pair is removed).</summary>
    public ref Node this[int n] => ref nodes[n];

    /// <summary>One key per unordered pair of colliders.</summary>
    public static long KeyOf(ColliderEntry a, ColliderEntry b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>The pair's node; a new pair is added as (a, b), in that order.</summary>
    public int FindOrAdd(ColliderEntry a, ColliderEntry b, out bool existed)
    {
        long key = KeyOf(a, b);
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(index, key, out existed);
        if (!existed) slot = Add(key, a, b);
        return slot;
    }

    public bool TryGet(ColliderEntry a, ColliderEntry b, out int n) => index.TryGetValue(KeyOf(a, b), out n);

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
        node.Stamp = 0;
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
        index.Remove(node.Key);
        Unthread(node.A, node.PrevA, node.NextA);
        Unthread(node.B, node.PrevB, node.NextB);
        // a free node holds no colliders; Add fills every field again
        node = default;
        node.NextA = free;
        free = n;
    }

    /// <summary>Drops every pair the collider is in.</summary>
    public void RemoveAllOf(ColliderEntry e)
    {
        while (e.FirstPair >= 0) Remove(e.FirstPair);
    }

    /// <summary>The nodes not seen by the pass <paramref name="stamp"/>, in the index's order.</summary>
    public void CollectStale(int stamp, List<int> into)
    {
        foreach (var kv in index)
            if (nodes[kv.Value].Stamp != stamp) into.Add(kv.Value);
    }

    public void Clear()
    {
        foreach (var kv in index)
        {
            ref var node = ref nodes[kv.Value];
            if (node.A != null) node.A.FirstPair = -1;
            if (node.B != null) node.B.FirstPair = -1;
        }
        index.Clear();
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
