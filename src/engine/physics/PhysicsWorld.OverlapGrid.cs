using System.Numerics;

namespace Cinderhold.Engine;

// The overlap pass's broad phase: a uniform grid over the movers' x/z bounds, rebuilt each pass
// by a counting sort, with one layer per signature (a tag and the tags its receivers listen
// for). A trigger reads only the layers of signatures it could pair with, so a zombie's part
// in a crowd never looks at the other zombies' parts nobody listens to.
public sealed partial class PhysicsWorld
{
    // a layer-and-cell's movers are cellItems[cellStart[h] .. cellStart[h + 1]) of its hash bucket h,
    // each with the full hash of its layer and cell (a bucket's other layers and cells are told
    // apart without reading the mover)
    private int[] cellStart = new int[65];
    private int[] cellFill = new int[65];
    private int[] cellItems = new int[64];
    private uint[] cellKeys = new uint[64];
    private int bucketMask = 63;
    // movers per signature in this pass (a partner layer with none is not read)
    private int[] sigMovers = new int[16];
    // one trigger's hits, taken cell by cell (x, then z), in gathering order within a cell, the
    // wide movers last: the order a single-layer grid reads them in, whatever the layers
    private Hit[] hits = new Hit[32];
    private int hitCount;
    // the counting sort's cell counts and its second array of hits
    private int[] cellCounts = new int[64];
    private Hit[] hitScratch = new Hit[32];

    private struct Hit
    {
        public int Wide, X, Z, Mover;
    }

    /// <summary>Cell by cell (x, then z), within a cell by mover, the wide movers last.</summary>
    private static int GridOrder(in Hit a, in Hit b) =>
        a.Wide != b.Wide ? a.Wide.CompareTo(b.Wide) : a.X != b.X ? a.X.CompareTo(b.X) : a.Z != b.Z ? a.Z.CompareTo(b.Z) : a.Mover.CompareTo(b.Mover);

    private static readonly Comparison<Hit> InGridOrder = static (a, b) => GridOrder(a, b);

    /// <summary>Whether one trigger's hits are in grid order already (most are: one cell, cell by cell, a zone's list).</summary>
    private bool HitsInOrder()
    {
        for (int k = 1; k < hitCount; k++)
            if (GridOrder(hits[k - 1], hits[k]) > 0) return false;
        return true;
    }

    /// <summary>
    /// Puts the hits of a trigger read mover by mover into grid order: for many, a stable
    /// counting sort by cell of the trigger's x0..x0+spanX, z0..z0+spanZ (the wide movers
    /// last), which keeps each cell's movers in the order read.
    /// </summary>
    private void SortHitsByCell(int x0, int z0, int spanX, int spanZ)
    {
        if (HitsInOrder()) return;
        if (hitCount < 32) { hits.AsSpan(0, hitCount).Sort(InGridOrder); return; }
        int cells = spanX * spanZ;
        if (cellCounts.Length < cells + 2) cellCounts = new int[Math.Max(cells + 2, cellCounts.Length * 2)];
        if (hitScratch.Length < hitCount) hitScratch = new Hit[hits.Length];
        Array.Clear(cellCounts, 0, cells + 2);
        for (int k = 0; k < hitCount; k++) cellCounts[CellKey(hits[k], x0, z0, spanZ, cells) + 1]++;
        for (int c = 1; c <= cells + 1; c++) cellCounts[c] += cellCounts[c - 1];
        for (int k = 0; k < hitCount; k++) hitScratch[cellCounts[CellKey(hits[k], x0, z0, spanZ, cells)]++] = hits[k];
        (hits, hitScratch) = (hitScratch, hits);
    }

    private static int CellKey(in Hit h, int x0, int z0, int spanZ, int cells) => h.Wide != 0 ? cells : (h.X - x0) * spanZ + (h.Z - z0);

    // movers too wide for the grid, tested against every trigger
    private int[] wideMovers = new int[16];
    private int wideCount;
    // signatures: their tag and listen masks, and for each the signatures it can pair with
    private readonly Dictionary<(ulong tag, ulong listen), int> sigIndex = new();
    private readonly List<ulong> sigTags = new(), sigListens = new();
    private int[][] sigPartners = Array.Empty<int[]>();

    /// <summary>Grid cell edge in metres: about two zombies' width, so a part's query reads a few cells.</summary>
    private const float CellSize = 2f;
    private const float InvCell = 1f / CellSize;
    /// <summary>A mover over more cells than this is kept out of the grid.</summary>
    private const int MaxMoverCells = 16;

    private int SigOf(ulong tag, ulong listen)
    {
        if (sigIndex.TryGetValue((tag, listen), out int id)) return id;
        id = sigTags.Count;
        sigIndex[(tag, listen)] = id;
        sigTags.Add(tag);
        sigListens.Add(listen);
        // a new signature is rare (a new kind of part): work the partner lists out afresh
        int n = sigTags.Count;
        var partners = new int[n][];
        var row = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            row.Clear();
            for (int j = 0; j < n; j++)
                if ((sigListens[i] & sigTags[j]) != 0 || (sigListens[j] & sigTags[i]) != 0) row.Add(j);
            partners[i] = row.ToArray();
        }
        sigPartners = partners;
        return id;
    }

    private static int Cell(float v)
    {
        // clamped, so a far or broken pose cannot overflow the cell numbers
        float c = MathF.Floor(v * InvCell);
        return c >= 1 << 20 ? 1 << 20 : c <= -(1 << 20) ? -(1 << 20) : (int)c;
    }

    /// <summary>A layer-and-cell's hash; the finishing mix spreads it over the low bits the buckets take.</summary>
    private static uint FullHash(int sig, int x, int z)
    {
        uint h = ((uint)x * 73856093u) ^ ((uint)z * 19349663u) ^ ((uint)sig * 83492791u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        return h;
    }

    /// <summary>Sorts the movers into the grid's buckets (two counting passes, nothing allocated once grown).</summary>
    private void BuildGrid()
    {
        int total = 0;
        wideCount = 0;
        if (sigMovers.Length < sigTags.Count) sigMovers = new int[Math.Max(sigTags.Count, sigMovers.Length * 2)];
        Array.Clear(sigMovers);
        for (int i = 0; i < moverCount; i++)
        {
            ref var m = ref movers[i];
            sigMovers[m.Sig]++;
            m.X0 = Cell(m.Min.X); m.X1 = Cell(m.Max.X);
            m.Z0 = Cell(m.Min.Z); m.Z1 = Cell(m.Max.Z);
            long cells = ((long)m.X1 - m.X0 + 1) * ((long)m.Z1 - m.Z0 + 1);
            if (cells > 0 && cells <= MaxMoverCells) { total += (int)cells; continue; }
            if (wideCount == wideMovers.Length) Array.Resize(ref wideMovers, wideCount * 2);
            wideMovers[wideCount++] = i;
            m.X1 = m.X0 - 1; // no cells
        }
        int buckets = 64;
        while (buckets < total * 2) buckets <<= 1;
        if (cellStart.Length < buckets + 1) { cellStart = new int[buckets + 1]; cellFill = new int[buckets + 1]; }
        if (cellItems.Length < total)
        {
            cellItems = new int[Math.Max(total, cellItems.Length * 2)];
            cellKeys = new uint[cellItems.Length];
        }
        bucketMask = buckets - 1;
        Array.Clear(cellStart, 0, buckets + 1);
        for (int i = 0; i < moverCount; i++)
        {
            ref var m = ref movers[i];
            for (int x = m.X0; x <= m.X1; x++)
                for (int z = m.Z0; z <= m.Z1; z++) cellStart[(int)(FullHash(m.Sig, x, z) & (uint)bucketMask) + 1]++;
        }
        for (int h = 1; h <= buckets; h++) cellStart[h] += cellStart[h - 1];
        Array.Copy(cellStart, cellFill, buckets);
        for (int i = 0; i < moverCount; i++)
        {
            ref var m = ref movers[i];
            for (int x = m.X0; x <= m.X1; x++)
                for (int z = m.Z0; z <= m.Z1; z++)
                {
                    uint key = FullHash(m.Sig, x, z);
                    int at = cellFill[(int)(key & (uint)bucketMask)]++;
                    cellItems[at] = i;
                    cellKeys[at] = key;
                }
        }
    }

    /// <summary>
    /// The movers whose bounds meet the trigger's and whose signature it can pair with, each once,
    /// in the order a grid of one layer reads them (so the layers change no event's place).
    /// </summary>
    private void QueryMovers(ColliderEntry t, bool onBody)
    {
        Vector3 min = t.BMin, max = t.BMax;
        ulong tag = t.TagBit, listen = t.Listen;
        var partners = sigPartners[t.Sig];
        int x0 = Cell(min.X), x1 = Cell(max.X), z0 = Cell(min.Z), z1 = Cell(max.Z);
        long span = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        bool fits = span > 0 && span <= bucketMask + 1;
        // the order: a one-layer grid reads a trigger wider than the crowd as a list, else cell by cell
        bool listOrder = !(fits && span <= moverCount);
        hitCount = 0;
        if (!(fits && span * partners.Length <= moverCount))
        {
            // more cells to read than movers (or not finite): every mover once
            for (int k = 0; k < moverCount; k++)
            {
                ref var m = ref movers[k];
                if (listOrder) TakeHit(k, 0, 0, 0, min, max, tag, listen);
                else if (m.X1 < m.X0) TakeHit(k, 1, 0, 0, min, max, tag, listen);
                else TakeHit(k, 0, Cell(MathF.Max(min.X, m.Min.X)), Cell(MathF.Max(min.Z, m.Min.Z)), min, max, tag, listen);
            }
            // a list is in order as read; cell by cell, a sort by cell puts it in order
            if (!listOrder) SortHitsByCell(x0, z0, x1 - x0 + 1, z1 - z0 + 1);
        }
        else
        {
            // cell by cell, so the hits come in grid order: within a cell each layer's bucket holds
            // its movers in gathering order, and only several layers' hits need merging
            for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int first = hitCount;
                for (int p = 0; p < partners.Length; p++)
                {
                    int sig = partners[p];
                    // a signature made since the grid was built has no movers in it
                    if ((uint)sig >= (uint)sigMovers.Length || sigMovers[sig] == 0) continue;
                    uint key = FullHash(sig, x, z);
                    int h = (int)(key & (uint)bucketMask);
                    for (int k = cellStart[h], end = cellStart[h + 1]; k < end; k++)
                    {
                        if (cellKeys[k] != key) continue;
                        int i = cellItems[k];
                        ref var m = ref movers[i];
                        if (m.Sig != sig || m.Max.X < min.X || m.Min.X > max.X || m.Max.Z < min.Z || m.Min.Z > max.Z) continue;
                        // a mover in several cells is taken in the one cell holding the low corner of the common box
                        if (Cell(MathF.Max(min.X, m.Min.X)) != x || Cell(MathF.Max(min.Z, m.Min.Z)) != z) continue;
                        if (listOrder) TakeHit(i, 0, 0, 0, min, max, tag, listen);
                        else TakeHit(i, 0, x, z, min, max, tag, listen);
                    }
                }
                if (partners.Length > 1) MergeCell(first);
            }
            for (int k = 0; k < wideCount; k++) TakeHit(wideMovers[k], listOrder ? 0 : 1, 0, 0, min, max, tag, listen);
        }
        for (int k = 0; k < hitCount; k++)
        {
            var o = movers[hits[k].Mover].E;
            // a static trigger and a moving one: found once, from the older
            if (!onBody && o.Trigger && o.Id < t.Id) Consider(o, t, true);
            else Consider(t, o, onBody);
        }
    }

    /// <summary>One cell's hits, taken layer by layer, put in mover order (an insertion sort: a cell holds a few).</summary>
    private void MergeCell(int first)
    {
        for (int k = first + 1; k < hitCount; k++)
        {
            var h = hits[k];
            int j = k - 1;
            while (j >= first && hits[j].Mover > h.Mover) { hits[j + 1] = hits[j]; j--; }
            hits[j + 1] = h;
        }
    }

    /// <summary>A mover whose bounds meet the trigger's and that either side listens for, kept for the sorted pass.</summary>
    private void TakeHit(int i, int wide, int x, int z, Vector3 min, Vector3 max, ulong tag, ulong listen)
    {
        LastCandidates++;
        ref var m = ref movers[i];
        if ((listen & m.TagBit) == 0 && (m.Listen & tag) == 0) return;
        if (m.Max.X < min.X || m.Min.X > max.X || m.Min.Y > max.Y || m.Max.Y < min.Y || m.Min.Z > max.Z || m.Max.Z < min.Z) return;
        if (hitCount == hits.Length) Array.Resize(ref hits, hitCount * 2);
        hits[hitCount++] = new Hit { Wide = wide, X = x, Z = z, Mover = i };
    }
}
