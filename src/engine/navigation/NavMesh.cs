using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// The walkable mesh of a scene: a height grid eroded by the agent radius, merged into
/// axis-aligned rectangles joined by portals. Queries are allocation-free once the mesh is built;
/// they are meant for the main thread only (they share search buffers).
/// </summary>
public sealed class NavMesh
{
    internal struct Link
    {
        public int neighbour;
        /// <summary>0: the portal lies on the line x = coord and spans z lo…hi; 1: on z = coord, spanning x.</summary>
        public byte axis;
        /// <summary>+1 when the neighbour lies on the positive side of the portal line.</summary>
        public sbyte side;
        public float coord, lo, hi;
    }

    // grid
    internal readonly float originX, originZ, cellSize;
    internal readonly int width, depth;
    internal readonly float[] cellHeight;
    internal readonly int[] cellRegion; // -1 where not walkable

    // regions and their portals (compressed adjacency)
    private readonly NavRegion[] regions;
    private readonly int[] regionComponent;
    private readonly int[] linkStart; // regions.Length + 1 entries
    private readonly Link[] links;

    public float AgentRadius { get; }
    public float AgentHeight { get; }
    public float MaxClimb { get; }
    /// <summary>Bumped each time a surface replaces its mesh, so agents know their paths are stale.</summary>
    public int Version { get; internal set; }
    /// <summary>Time the bake took, in milliseconds.</summary>
    public double BakeMilliseconds { get; internal set; }

    // search buffers, sized once
    private readonly float[] gCost;
    private readonly Vector2[] entry;
    private readonly int[] parent;
    private readonly int[] parentLink;
    private readonly int[] seenStamp;
    private readonly int[] closedStamp;
    private int stamp;
    private readonly NavHeap heap;
    private readonly int[] chain;
    private readonly Vector3[] portalLeft;
    private readonly Vector3[] portalRight;

    internal NavMesh(float originX, float originZ, float cellSize, int width, int depth,
        float[] cellHeight, int[] cellRegion, NavRegion[] regions, int[] regionComponent,
        int[] linkStart, Link[] links, float agentRadius, float agentHeight, float maxClimb)
    {
        this.originX = originX; this.originZ = originZ; this.cellSize = cellSize;
        this.width = width; this.depth = depth;
        this.cellHeight = cellHeight; this.cellRegion = cellRegion;
        this.regions = regions; this.regionComponent = regionComponent;
        this.linkStart = linkStart; this.links = links;
        AgentRadius = agentRadius; AgentHeight = agentHeight; MaxClimb = maxClimb;
        int n = regions.Length;
        gCost = new float[n];
        entry = new Vector2[n];
        parent = new int[n];
        parentLink = new int[n];
        seenStamp = new int[n];
        closedStamp = new int[n];
        heap = new NavHeap(n * 2);
        chain = new int[n];
        portalLeft = new Vector3[n + 1];
        portalRight = new Vector3[n + 1];
    }

    /// <summary>The walkable rectangles, for debug drawing and tests.</summary>
    public IReadOnlyList<NavRegion> Regions => regions;
    public int RegionCount => regions.Length;
    internal int ComponentOf(int region) => regionComponent[region];

    /// <summary>Grid cells across x and z, and the size of one cell.</summary>
    public int GridWidth => width;
    public int GridDepth => depth;
    public float CellSize => cellSize;

    /// <summary>Whether the grid cell under (x, z) is walkable; its floor height in <paramref name="y"/>.</summary>
    public bool IsWalkable(float x, float z, out float y)
    {
        int r = RegionAt(x, z);
        y = r >= 0 ? regions[r].Y : 0f;
        return r >= 0;
    }

    private int RegionAt(float x, float z)
    {
        int ix = (int)MathF.Floor((x - originX) / cellSize);
        int iz = (int)MathF.Floor((z - originZ) / cellSize);
        if ((uint)ix >= (uint)width || (uint)iz >= (uint)depth) return -1;
        return cellRegion[iz * width + ix];
    }

    /// <summary>
    /// The region that holds <paramref name="p"/>, or else the nearest one (within a connected part
    /// when <paramref name="component"/> is not negative); <paramref name="onMesh"/> gets the point.
    /// </summary>
    private int Locate(Vector3 p, int component, out Vector3 onMesh, out float distSq)
    {
        if (!WorldBounds.IsFinite(p)) { onMesh = p; distSq = float.PositiveInfinity; return -1; }
        int r = RegionAt(p.X, p.Z);
        if (r >= 0 && (component < 0 || regionComponent[r] == component)
            && MathF.Abs(p.Y - regions[r].Y) <= AgentHeight)
        {
            onMesh = new Vector3(p.X, regions[r].Y, p.Z);
            float dy = p.Y - regions[r].Y;
            distSq = dy * dy;
            return r;
        }
        int best = -1;
        // in double: a point 1e20 m away squares past float's range, and every region would tie at infinity
        double bestD = double.MaxValue;
        float bx = 0, bz = 0;
        for (int i = 0; i < regions.Length; i++)
        {
            if (component >= 0 && regionComponent[i] != component) continue;
            ref readonly var g = ref regions[i];
            float cx = Math.Clamp(p.X, g.MinX, g.MaxX);
            float cz = Math.Clamp(p.Z, g.MinZ, g.MaxZ);
            double dx = (double)p.X - cx, dz = (double)p.Z - cz, dy = (double)p.Y - g.Y;
            double d = dx * dx + dz * dz + dy * dy;
            if (d < bestD) { bestD = d; best = i; bx = cx; bz = cz; }
        }
        onMesh = best >= 0 ? new Vector3(bx, regions[best].Y, bz) : p;
        distSq = (float)bestD;
        return best;
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="position"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out NavHit hit)
    {
        hit = default;
        if (regions.Length == 0) return false;
        int r = Locate(position, -1, out var q, out float d2);
        if (r < 0 || d2 > maxDistance * maxDistance) return false;
        hit.position = q;
        hit.distance = MathF.Sqrt(d2);
        hit.hit = true;
        return true;
    }

    /// <summary>
    /// Plans a path and writes its corners (start first, end last) into <paramref name="corners"/>.
    /// A destination off the mesh or out of reach ends at the closest reachable point.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (regions.Length == 0) return NavPathStatus.Invalid;
        int start = Locate(from, -1, out var startPoint, out _);
        if (start < 0) return NavPathStatus.Invalid;
        int comp = regionComponent[start];
        // the nearest walkable point of all; when that lies in a part we cannot reach, the
        // nearest point of our own part is the end instead
        var status = NavPathStatus.Complete;
        int goal = Locate(to, -1, out var goalPoint, out _);
        if (goal < 0) return NavPathStatus.Invalid; // not a point at all (NaN, infinity)
        if (regionComponent[goal] != comp)
        {
            goal = Locate(to, comp, out goalPoint, out _);
            status = NavPathStatus.Partial;
        }

        if (start == goal)
        {
            corners.Add(startPoint);
            if (Vector3.DistanceSquared(startPoint, goalPoint) > 1e-8f) corners.Add(goalPoint);
            return status;
        }
        if (!Search(start, goal, startPoint, goalPoint)) return NavPathStatus.Invalid;

        // the chain of regions, start to goal
        int n = 0;
        for (int r = goal; r != start; r = parent[r]) chain[n++] = r;
        // portals in travel order: index 0 is the start point itself
        int p = 0;
        portalLeft[p] = startPoint; portalRight[p] = startPoint; p++;
        for (int i = n - 1; i >= 0; i--)
        {
            int r = chain[i];
            ref readonly var link = ref links[parentLink[r]];
            PortalEnds(in link, regions[r].Y, out portalLeft[p], out portalRight[p]);
            p++;
        }
        StringPull(p, goalPoint, corners);
        return status;
    }

    private bool Search(int start, int goal, Vector3 startPoint, Vector3 goalPoint)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seenStamp); Array.Clear(closedStamp); stamp = 1;
        }
        var goal2 = new Vector2(goalPoint.X, goalPoint.Z);
        heap.Clear();
        seenStamp[start] = stamp;
        gCost[start] = 0;
        entry[start] = new Vector2(startPoint.X, startPoint.Z);
        parent[start] = -1;
        heap.Push(Vector2.Distance(entry[start], goal2), start);
        while (heap.Count > 0)
        {
            int r = heap.Pop(out _);
            if (closedStamp[r] == stamp) continue;
            closedStamp[r] = stamp;
            if (r == goal) return true;
            var e = entry[r];
            float g = gCost[r];
            for (int li = linkStart[r]; li < linkStart[r + 1]; li++)
            {
                ref readonly var link = ref links[li];
                int nb = link.neighbour;
                if (closedStamp[nb] == stamp) continue;
                var pt = CrossingPoint(in link, e, goal2);
                float ng = g + Vector2.Distance(e, pt);
                if (seenStamp[nb] == stamp && ng >= gCost[nb]) continue;
                seenStamp[nb] = stamp;
                gCost[nb] = ng;
                entry[nb] = pt;
                parent[nb] = r;
                parentLink[nb] = li;
                heap.Push(ng + Vector2.Distance(pt, goal2), nb);
            }
        }
        return false;
    }

    /// <summary>Where the way from <paramref name="e"/> toward the goal crosses the portal, kept on it.</summary>
    private static Vector2 CrossingPoint(in Link link, Vector2 e, Vector2 goal)
    {
        if (link.axis == 0)
        {
            float along = e.Y;
            float span = goal.X - e.X;
            if (MathF.Abs(span) > 1e-6f)
            {
                float t = (link.coord - e.X) / span;
                if (t >= 0f && t <= 1f) along = e.Y + (goal.Y - e.Y) * t;
            }
            return new Vector2(link.coord, Math.Clamp(along, link.lo, link.hi));
        }
        else
        {
            float along = e.X;
            float span = goal.Y - e.Y;
            if (MathF.Abs(span) > 1e-6f)
            {
                float t = (link.coord - e.Y) / span;
                if (t >= 0f && t <= 1f) along = e.X + (goal.X - e.X) * t;
            }
            return new Vector2(Math.Clamp(along, link.lo, link.hi), link.coord);
        }
    }

    /// <summary>
    /// Left and right ends of a portal as seen by someone crossing it (in the x–z plane read as
    /// ordinary x–y, left is counter-clockwise of the direction of travel).
    /// </summary>
    private static void PortalEnds(in Link link, float y, out Vector3 left, out Vector3 right)
    {
        if (link.axis == 0)
        {
            var lo = new Vector3(link.coord, y, link.lo);
            var hi = new Vector3(link.coord, y, link.hi);
            if (link.side > 0) { left = hi; right = lo; } else { left = lo; right = hi; }
        }
        else
        {
            var lo = new Vector3(link.lo, y, link.coord);
            var hi = new Vector3(link.hi, y, link.coord);
            if (link.side > 0) { left = lo; right = hi; } else { left = hi; right = lo; }
        }
    }

    /// <summary>Twice the signed area of a, b, c in the x–z plane; positive when c lies right of a→b.</summary>
    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = b.X - a.X, ay = b.Z - a.Z;
        float bx = c.X - a.X, by = c.Z - a.Z;
        return bx * ay - ax * by;
    }

    private static bool Same(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz < 1e-10f;
    }

    /// <summary>Funnel over the portal list (start at index 0, goal appended) into corners.</summary>
    private void StringPull(int count, Vector3 goal, List<Vector3> corners)
    {
        // the goal closes the portal list as a zero-width portal
        portalLeft[count] = goal; portalRight[count] = goal; count++;
        var apex = portalLeft[0];
        var left = portalLeft[0];
        var right = portalRight[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (int i = 1; i < count; i++)
        {
            var l = portalLeft[i];
            var r = portalRight[i];
            if (TriArea2(apex, right, r) <= 0f)
            {
                if (Same(apex, right) || TriArea2(apex, left, r) > 0f)
                {
                    right = r; rightIndex = i;
                }
                else
                {
                    // the right side crossed the left: the left end is a corner
                    apex = left; apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    left = apex; right = apex; leftIndex = apexIndex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || TriArea2(apex, right, l) < 0f)
                {
                    left = l; leftIndex = i;
                }
                else
                {
                    apex = right; apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    left = apex; right = apex; leftIndex = apexIndex; rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, goal);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count > 0 && Same(corners[^1], p)) return;
        corners.Add(p);
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the
    /// grid. True when it leaves the walkable area (or climbs too much) before the end; the hit
    /// holds where. False when the whole line is walkable.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        hit = default;
        float fx = (from.X - originX) / cellSize, fz = (from.Z - originZ) / cellSize;
        float tx = (to.X - originX) / cellSize, tz = (to.Z - originZ) / cellSize;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        int cur = CellRegion(ix, iz);
        if (cur < 0)
        {
            hit.position = from; hit.distance = 0; hit.hit = true;
            return true;
        }
        float curY = regions[cur].Y;
        float dx = tx - fx, dz = tz - fz;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (ix + 1 - fx) * tDeltaX : stepX < 0 ? (fx - ix) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (iz + 1 - fz) * tDeltaZ : stepZ < 0 ? (fz - iz) * tDeltaZ : float.PositiveInfinity;
        int guard = width + depth + 4;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            float t;
            if (tMaxX < tMaxZ) { t = tMaxX; ix += stepX; tMaxX += tDeltaX; }
            else { t = tMaxZ; iz += stepZ; tMaxZ += tDeltaZ; }
            if (t > 1f) break;
            int next = CellRegion(ix, iz);
            if (next < 0 || MathF.Abs(regions[next].Y - curY) > MaxClimb)
            {
                var p = Vector3.Lerp(from, to, t);
                hit.position = new Vector3(p.X, curY, p.Z);
                hit.distance = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(p.X, p.Z));
                hit.hit = true;
                return true;
            }
            curY = regions[next].Y;
        }
        hit.position = new Vector3(to.X, curY, to.Z);
        hit.distance = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
        return false;
    }

    private int CellRegion(int ix, int iz) =>
        (uint)ix < (uint)width && (uint)iz < (uint)depth ? cellRegion[iz * width + ix] : -1;

    /// <summary>Floor height under (x, z): the walkable cell's, or the nearest region's.</summary>
    internal float HeightNear(Vector3 p)
    {
        int r = RegionAt(p.X, p.Z);
        if (r >= 0) return regions[r].Y;
        return Locate(p, -1, out var q, out _) >= 0 ? q.Y : p.Y;
    }

    /// <summary>The point on the mesh nearest <paramref name="p"/> (any part).</summary>
    internal bool Nearest(Vector3 p, out Vector3 onMesh) => Locate(p, -1, out onMesh, out _) >= 0;
}
