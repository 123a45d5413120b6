using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Physics;

public class OverlapPairsTests
{
    /// <summary>The pairs a collider's threaded list holds, walked both ways.</summary>
    private static HashSet<int> Walk(OverlapPairs pairs, ColliderEntry e)
    {
        var seen = new HashSet<int>();
        int prev = -1;
        for (int n = e.FirstPair; n >= 0;)
        {
            ref var node = ref pairs[n];
            Assert.True(node.A == e || node.B == e, "a node on a collider's list that is not its pair");
            Assert.Equal(prev, node.A == e ? node.PrevA : node.PrevB);
            var other = node.A == e ? node.B : node.A;
            Assert.True(seen.Add(other.Id), "a pair twice on one list");
            prev = n;
            n = node.A == e ? node.NextA : node.NextB;
        }
        return seen;
    }

    /// <summary>
    /// Random adds and removes, with a plain set of pairs as the model, and a dictionary of the
    /// same adds and removes for the order: exits come in the order such a dictionary lists the
    /// stale pairs, as they always have. Enough colliders that its runs of probes wrap and shift
    /// back on removal, and in the last case that the table and the nodes grow.
    /// </summary>
    [Theory]
    [InlineData(12, 4000, 50)]
    [InlineData(300, 30000, 50)]
    // about 7,000 pairs: past the table's first size and the nodes'
    [InlineData(160, 40000, 4000)]
    public void Random_adds_and_removes_keep_every_list_equal_to_a_plain_set_of_pairs_and_stale_pairs_in_dictionary_order(int colliders, int ops, int checkEvery)
    {
        var rng = new Random(11);
        var es = Enumerable.Range(1, colliders).Select(i => new ColliderEntry { C = new BoxCollider(), Id = i }).ToArray();
        var model = new HashSet<(int, int)>();
        var order = new Dictionary<long, int>();
        var pairs = new OverlapPairs();
        var stale = new List<int>();
        for (int op = 0; op < ops; op++)
        {
            var a = es[rng.Next(es.Length)];
            var b = es[rng.Next(es.Length)];
            if (a == b) continue;
            var key = (Math.Min(a.Id, b.Id), Math.Max(a.Id, b.Id));
            int roll = rng.Next(10);
            if (roll < 5)
            {
                int n = pairs.FindOrAdd(a, b, out bool existed);
                Assert.Equal(model.Contains(key), existed);
                model.Add(key);
                order.TryAdd(OverlapPairs.KeyOf(a, b), n);
                // the node keeps the order the pair was first found in
                Assert.True(pairs[n].A.Id == a.Id || existed);
            }
            else if (roll < 9)
            {
                Assert.Equal(model.Contains(key), pairs.TryGet(b, a, out int n));
                if (model.Remove(key)) { pairs.Remove(n); order.Remove(OverlapPairs.KeyOf(a, b)); }
            }
            else
            {
                // the pairs go head first, as the collider's list holds them
                for (int n = a.FirstPair; n >= 0; n = pairs[n].A == a ? pairs[n].NextA : pairs[n].NextB) order.Remove(pairs[n].Key);
                pairs.RemoveAllOf(a);
                model.RemoveWhere(p => p.Item1 == a.Id || p.Item2 == a.Id);
                Assert.Equal(-1, a.FirstPair);
            }
            Assert.Equal(model.Count, pairs.Count);
            if (op % checkEvery != 0) continue;
            stale.Clear();
            pairs.CollectStale(-1, stale);
            Assert.Equal(order.Keys, stale.Select(n => pairs[n].Key));
            foreach (var e in es)
            {
                var want = model.Where(p => p.Item1 == e.Id || p.Item2 == e.Id).Select(p => p.Item1 == e.Id ? p.Item2 : p.Item1);
                Assert.Equal(want.OrderBy(x => x), Walk(pairs, e).OrderBy(x => x));
            }
        }
    }

    [Fact]
    public void Stale_pairs_are_those_the_pass_did_not_stamp_and_freed_nodes_are_reused()
    {
        var es = Enumerable.Range(1, 4).Select(i => new ColliderEntry { C = new BoxCollider(), Id = i }).ToArray();
        var pairs = new OverlapPairs();
        int ab = pairs.FindOrAdd(es[0], es[1], out _);
        int ac = pairs.FindOrAdd(es[0], es[2], out _);
        int bd = pairs.FindOrAdd(es[1], es[3], out _);
        Assert.Equal(OverlapPairs.Sight.Again, pairs.See(es[1], es[0], 7, out bool swapped));
        Assert.True(swapped, "held as (a, b), seen as (b, a)");
        Assert.Equal(OverlapPairs.Sight.Seen, pairs.See(es[0], es[1], 7, out swapped));
        Assert.False(swapped);
        pairs.See(es[3], es[1], 7, out swapped);
        Assert.True(swapped);
        pairs.See(es[0], es[2], 6, out _);
        var stale = new List<int>();
        pairs.CollectStale(7, stale);
        Assert.Equal(new[] { ac }, stale);
        // a pair new to the pass is stamped by it and held in the order seen
        Assert.Equal(OverlapPairs.Sight.New, pairs.See(es[3], es[2], 7, out swapped));
        Assert.False(swapped);
        Assert.Equal(OverlapPairs.Sight.Seen, pairs.See(es[2], es[3], 7, out swapped));
        Assert.True(swapped);
        stale.Clear();
        pairs.CollectStale(7, stale);
        Assert.Equal(new[] { ac }, stale);
        pairs.Remove(pairs.FindOrAdd(es[2], es[3], out _));

        pairs.Remove(ac);
        int cd = pairs.FindOrAdd(es[2], es[3], out bool existed);
        Assert.False(existed);
        Assert.Equal(ac, cd);
        Assert.Equal(new[] { 2 }, Walk(pairs, es[0]));
        Assert.Equal(new[] { 4 }, Walk(pairs, es[2]));

        pairs.Clear();
        Assert.Equal(0, pairs.Count);
        Assert.All(es, e => Assert.Equal(-1, e.FirstPair));

        // cleared, it takes pairs afresh from its first node
        int[] again = { pairs.FindOrAdd(es[0], es[1], out bool e1), pairs.FindOrAdd(es[2], es[0], out bool e2), pairs.FindOrAdd(es[3], es[1], out bool e3) };
        Assert.False(e1 || e2 || e3);
        Assert.Equal(new[] { 0, 1, 2 }, again);
        Assert.Equal(new[] { 2, 3 }, Walk(pairs, es[0]).OrderBy(x => x));
        Assert.Equal(new[] { 1 }, Walk(pairs, es[2]));
        stale.Clear();
        pairs.CollectStale(-1, stale);
        Assert.Equal(again, stale);
    }

    /// <summary>A pass that adds thousands of pairs stamps each, the ones added while the table grows too.</summary>
    [Fact]
    public void Pairs_a_pass_adds_are_stamped_by_it_across_the_tables_growth()
    {
        var es = Enumerable.Range(1, 140).Select(i => new ColliderEntry { C = new BoxCollider(), Id = i }).ToArray();
        var pairs = new OverlapPairs();
        var all = new List<(ColliderEntry, ColliderEntry)>();
        for (int i = 0; i < es.Length; i++)
            for (int j = i + 1; j < es.Length; j++)
                if ((i * 7 + j) % 2 == 0) all.Add((es[j], es[i]));
        // more than half the table's first 8,192 slots: it grows on the way
        Assert.True(all.Count > 4096, $"{all.Count} pairs");
        foreach (var (a, b) in all) Assert.Equal(OverlapPairs.Sight.New, pairs.See(a, b, 1, out _));
        var stale = new List<int>();
        pairs.CollectStale(1, stale);
        Assert.Empty(stale);

        // the next pass sees every other one again, each held in the order it was added
        for (int k = 0; k < all.Count; k += 2)
        {
            var (a, b) = all[k];
            Assert.Equal(OverlapPairs.Sight.Again, pairs.See(b, a, 2, out bool swapped));
            Assert.True(swapped);
        }
        pairs.CollectStale(2, stale);
        var expected = new List<int>();
        for (int k = 1; k < all.Count; k += 2) { pairs.TryGet(all[k].Item1, all[k].Item2, out int n); expected.Add(n); }
        expected.Sort();
        Assert.Equal(expected, stale);
    }
}
