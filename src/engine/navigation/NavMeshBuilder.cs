/*
 * Turns scene colliders into a NavMesh in one pass over a flat grid. The scene overload of Bake
 * gathers shapes through CollectShapes and TryShape, then hands them to the overload that does the
 * work. That one repairs its copy of the settings, chooses the grid, and fills per-cell arrays in
 * a fixed order (spans, state and height, walk, cellRegion), each step reading what the earlier
 * ones wrote. From the rectangles on, a region's id is its index in regions, rects, linkLists and
 * comp alike, so these must stay in step. The working data is local to the call, and the finished
 * arrays pass to the mesh.
 */
using System.Diagnostics;
using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// Bakes a <see cref="NavMesh"/> from solid shapes. Each shape is a box standing upright (turned
/// about y only) or, for any other pose, its world bounding box. Steps:
/// 1. rasterise every shape into per-cell vertical spans (its footprint for floors, its footprint
///    grown by the agent radius for obstacles);
/// 2. each cell's floor is the highest walkable top with head room, not crowded by an obstacle
///    taller than a step;
/// 3. cells near a drop or a ledge are eroded by the agent radius;
/// 4. walkable cells of one height merge greedily into rectangles, joined by portals.
/// Every point of a walkable cell is at least the agent radius from every obstacle.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>A solid as the bake sees it: an upright box footprint and a height range.</summary>
    public struct Shape
    {
        /// <summary>
        /// World x–z centre of the footprint.
        /// </summary>
        public float cx, cz;
        /// <summary>Unit x–z direction of the footprint's first axis.</summary>
        public float ux, uz;
        /// <summary>
        /// Half sizes: hx along (ux, uz), hz along the perpendicular (-uz, ux).
        /// </summary>
        public float hx, hz;
        public float yMin, yMax;
        /// <summary>
        /// Both may be set. A floor does not block itself, because its own top is not more than a
        /// step above itself.
        /// </summary>
        public bool walkable, obstacle;
    }

    /// <summary>
    /// Upper limit on grid cells, since several arrays of this length are allocated; a larger area
    /// gets coarser cells instead of failing.
    /// </summary>
    private const int MaxCells = 16_000_000;

    /// <summary>Reads the scene's static solid colliders into shapes.</summary>
    public static void CollectShapes(Scene? scene, in NavBuildSettings s, List<Shape> into)
    {
        // A null scene adds nothing and leaves the list as it was.
        if (scene == null) return;
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Collider c) continue;
            if (!c.IsLive || c.isTrigger) continue;
            if (c.attachedRigidbody != null) continue;
            // an agent's own shape is not ground or an obstacle for anyone
            if (c.Owner.GetComponentInParent<NavAgent>() != null) continue;
            // Layer 3 gives bit 8. The default masks of -1 have all bits set, so a collider then
            // counts as both floor and obstacle.
            int bit = 1 << (c.Owner.Layer & 31);
            bool walk = (s.walkableMask & bit) != 0;
            bool obst = (s.obstacleMask & bit) != 0;
            if (!walk && !obst) continue;
            if (TryShape(c, out var shape))
            {
                shape.walkable = walk;
                shape.obstacle = obst;
                into.Add(shape);
            }
        }
    }

    /// <summary>
    /// Fills in the geometry only; CollectShapes sets the two flags afterwards. False means the
    /// collider has no usable volume or is of a type not handled here, and it is then left out of
    /// the bake.
    /// </summary>
    private static bool TryShape(Collider c, out Shape shape)
    {
        shape = default;
        var t = c.Transform;
        // A mirrored object has a negative scale, which would otherwise make a half size negative
        // and fail the volume test below.
        var scale = Vector3.Abs(t.LossyScale);
        Vector3 half;
        switch (c)
        {
            case BoxCollider b: half = Vector3.Abs(b.size) * 0.5f * scale; break;
            case SphereCollider sp:
            {
                // The largest axis scale sets the radius. Rotation does not change a sphere, so it
                // returns early as an axis-aligned box with a flat top at the sphere's highest
                // point.
                float r = MathF.Abs(sp.radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                var w = t.TransformPoint(sp.center);
                shape = new Shape { cx = w.X, cz = w.Z, ux = 1, uz = 0, hx = r, hz = r, yMin = w.Y - r, yMax = w.Y + r };
                return r > 0;
            }
            case CapsuleCollider cap:
            {
                // The height includes the round caps, so half of it can't be less than the radius:
                // height 1 with radius 0.8 gives h = 0.8. The capsule is then treated as the box
                // around it, its long side on x for direction 0, z for 2 and y otherwise.
                float r = MathF.Abs(cap.radius), h = MathF.Max(MathF.Abs(cap.height) * 0.5f, r);
                half = cap.direction switch
                {
                    0 => new Vector3(h, r, r),
                    2 => new Vector3(r, r, h),
                    _ => new Vector3(r, h, r),
                } * scale;
                break;
            }
            default: return false;
        }
        // Written as a negated "greater than zero" so that NaN is rejected along with flat and
        // empty boxes.
        if (!(half.X > 0 && half.Y > 0 && half.Z > 0) || !float.IsFinite(half.X + half.Y + half.Z)) return false;
        var q = t.Rotation;
        var centre = t.TransformPoint(c.center);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        shape.cx = centre.X; shape.cz = centre.Z;
        // Allows a tilt of about 0.8 degrees. The absolute value lets an upside-down box through
        // too, as its footprint is the same.
        if (MathF.Abs(up.Y) > 0.9999f)
        {
            // upright: a turned rectangle in x–z
            float len = MathF.Sqrt(right.X * right.X + right.Z * right.Z);
            // A slight tilt leaves right a little short in x–z, so it is scaled back to unit
            // length; the distance tests in Bake rely on that.
            shape.ux = right.X / len; shape.uz = right.Z / len;
            shape.hx = half.X; shape.hz = half.Z;
            shape.yMin = centre.Y - half.Y; shape.yMax = centre.Y + half.Y;
        }
        else
        {
            // The world half size on an axis is the sum of the box axes' shares of it. Half sizes
            // (2, 0.5, 1) rolled 90 degrees about z give (0.5, 2, 1). A sloped box therefore bakes
            // as a level block as high as its highest corner, not as a ramp.
            var ext = Vector3.Abs(right) * half.X + Vector3.Abs(up) * half.Y + Vector3.Abs(fwd) * half.Z;
            shape.ux = 1; shape.uz = 0;
            shape.hx = ext.X; shape.hz = ext.Z;
            shape.yMin = centre.Y - ext.Y; shape.yMax = centre.Y + ext.Y;
        }
        return true;
    }

    /// <summary>Bakes the scene's static colliders. Problems with the settings go to <paramref name="problems"/>.</summary>
    public static NavMesh Bake(Scene? scene, NavBuildSettings s, List<string>? problems = null)
    {
        // Collecting before the settings are repaired is fine, because it reads only the layer
        // masks and Sanitise leaves those alone.
        var shapes = new List<Shape>();
        CollectShapes(scene, s, shapes);
        return Bake(shapes, s, problems);
    }

    // compiled optimised from the start: the bake runs once per scene load, when the tiered
    // first pass would be several times slower than the real thing
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static NavMesh Bake(List<Shape> shapes, NavBuildSettings s, List<string>? problems = null)
    {
        // Started here, so the reported time leaves out collecting the shapes.
        var watch = Stopwatch.StartNew();
        Sanitise(ref s, problems);
        float cs = s.cellSize;

        // area
        float minX, minZ, maxX, maxZ;
        // Both sides must be positive for the given area to be used. Otherwise the area is fitted
        // to walkable shapes alone; obstacles don't widen it.
        if (s.boundsSize.X > 0 && s.boundsSize.Z > 0)
        {
            minX = s.boundsCenter.X - s.boundsSize.X * 0.5f; maxX = s.boundsCenter.X + s.boundsSize.X * 0.5f;
            minZ = s.boundsCenter.Z - s.boundsSize.Z * 0.5f; maxZ = s.boundsCenter.Z + s.boundsSize.Z * 0.5f;
        }
        else
        {
            // Starting inside out lets the first footprint replace all four values. With no
            // walkable shape they stay inverted, and the test below returns the empty mesh.
            minX = minZ = float.MaxValue; maxX = maxZ = float.MinValue;
            foreach (var sh in shapes)
            {
                if (!sh.walkable) continue;
                Footprint(sh, 0, out float x0, out float z0, out float x1, out float z1);
                minX = MathF.Min(minX, x0); minZ = MathF.Min(minZ, z0);
                maxX = MathF.Max(maxX, x1); maxZ = MathF.Max(maxZ, z1);
            }
        }
        if (!(maxX > minX && maxZ > minZ))
        {
            problems?.Add("nothing walkable to bake: no static solid collider on the walkable layers");
            return Empty(s);
        }
        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cs));
        // Multiplied as long because the product can exceed int. For 5000 x 5000 m at 0.25 there
        // are 400 million cells, 25 times the limit, so cells grow by 5 * 1.01 to 1.2625 m and the
        // grid becomes 3961 x 3961. The extra 1% absorbs the rounding up of both sides. From here
        // on cs is the true cell size, not s.cellSize.
        if ((long)width * depth > MaxCells)
        {
            float grow = MathF.Sqrt((float)((long)width * depth) / MaxCells) * 1.01f;
            problems?.Add($"bake area {maxX - minX:0.#} x {maxZ - minZ:0.#} m is too large for cell size {cs}; using {cs * grow:0.###}");
            cs *= grow;
            width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cs));
            depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cs));
        }
        int cells = width * depth;

        // 1. spans
        var head = new int[cells];
        Array.Fill(head, -1);
        var spans = new SpanStore(cells + shapes.Count * 16);
        float r = s.agentRadius;
        float halfCell = cs * 0.5f;
        // Radius plus half a cell's diagonal: how far outside a footprint a cell centre can be and
        // still matter. It only limits which cells are visited; the exact tests follow in the
        // loop.
        float slack = r + halfCell * 1.4143f + 1e-4f;
        foreach (var sh in shapes)
        {
            bool aligned = MathF.Abs(sh.ux) > 0.99999f || MathF.Abs(sh.uz) > 0.99999f;
            float hx = sh.hx, hz = sh.hz, ux = sh.ux, uz = sh.uz;
            if (aligned)
            {
                // a quarter turn swaps the sides; keep it on the exact path
                if (MathF.Abs(uz) > 0.99999f) (hx, hz) = (hz, hx);
                ux = 1; uz = 0;
            }
            Footprint(sh, sh.obstacle ? slack : 0, out float x0, out float z0, out float x1, out float z1);
            // Clamped to the grid, so a shape wholly outside it gets an empty range and leaves no
            // spans.
            int ix0 = Math.Max(0, (int)MathF.Floor((x0 - minX) / cs));
            int iz0 = Math.Max(0, (int)MathF.Floor((z0 - minZ) / cs));
            int ix1 = Math.Min(width - 1, (int)MathF.Floor((x1 - minX) / cs));
            int iz1 = Math.Min(depth - 1, (int)MathF.Floor((z1 - minZ) / cs));
            float r2 = (r + 1e-4f) * (r + 1e-4f);
            // For turned boxes only the distance to the cell centre is measured. No point of the
            // cell is farther from its centre than half the diagonal, so a centre beyond rr keeps
            // the whole cell beyond the radius, at the cost of blocking slightly more than needed.
            float rr = r + halfCell * 1.4143f + 1e-4f;
            float rr2 = rr * rr;
            for (int iz = iz0; iz <= iz1; iz++)
            {
                float pz = minZ + (iz + 0.5f) * cs - sh.cz;
                for (int ix = ix0; ix <= ix1; ix++)
                {
                    float px = minX + (ix + 0.5f) * cs - sh.cx;
                    // The cell centre in the footprint's own axes, folded into one quadrant since
                    // a box is symmetric.
                    float u = MathF.Abs(px * ux + pz * uz);
                    float v = MathF.Abs(-px * uz + pz * ux);
                    // Floor is decided by the cell centre alone, without any growth.
                    bool core = u <= hx && v <= hz;
                    byte flags = 0;
                    if (sh.walkable && core) flags |= SpanStore.Floor;
                    if (sh.obstacle)
                    {
                        bool near;
                        if (aligned)
                        {
                            // the whole cell square against the box: grow the box by half a cell
                            float du = MathF.Max(u - hx - halfCell, 0), dv = MathF.Max(v - hz - halfCell, 0);
                            near = du * du + dv * dv < r2;
                        }
                        else
                        {
                            float du = MathF.Max(u - hx, 0), dv = MathF.Max(v - hz, 0);
                            near = du * du + dv * dv < rr2;
                        }
                        if (near) flags |= SpanStore.Block;
                    }
                    if (flags == 0) continue;
                    int cell = iz * width + ix;
                    // The new span becomes the head of the cell's list. The order carries no
                    // meaning, as the next step scans the whole list.
                    head[cell] = spans.Add(sh.yMin, sh.yMax, flags, head[cell]);
                }
            }
        }

        // 2. floors: 0 nothing below, 1 covered by an obstacle, 2 walkable
        var state = new byte[cells];
        var height = new float[cells];
        float climb = s.maxClimb, tall = s.agentHeight;
        for (int cell = 0; cell < cells; cell++)
        {
            float best = float.NegativeInfinity;
            bool any = false;
            for (int a = head[cell]; a >= 0; a = spans.next[a])
            {
                if ((spans.flags[a] & SpanStore.Floor) == 0) continue;
                any = true;
                float f = spans.yMax[a];
                // Only tops above the best so far are tested, so the highest clear one wins
                // whatever the list order.
                if (f <= best) continue;
                bool clear = true;
                for (int b = head[cell]; b >= 0; b = spans.next[b])
                {
                    if ((spans.flags[b] & SpanStore.Block) == 0) continue;
                    // An obstacle blocks when it rises more than a step above the floor and starts
                    // below head height. With the defaults and a floor at 0, a 0.3 high crate is
                    // stepped over, a 1 m crate blocks, a shelf from 1.5 to 1.6 blocks, and a beam
                    // starting at 2 is walked under.
                    if (spans.yMax[b] > f + climb && spans.yMin[b] < f + tall) { clear = false; break; }
                }
                if (clear) best = f;
            }
            // Without a floor span the cell stays in state 0, even if an obstacle reaches it;
            // erosion treats that as a drop.
            if (!any) continue;
            if (float.IsNegativeInfinity(best))
            {
                // covered; its highest top still tells whether a neighbour stands at a drop
                state[cell] = 1;
                float top = float.NegativeInfinity;
                for (int a = head[cell]; a >= 0; a = spans.next[a])
                    if ((spans.flags[a] & SpanStore.Floor) != 0) top = MathF.Max(top, spans.yMax[a]);
                height[cell] = top;
                continue;
            }
            state[cell] = 2;
            height[cell] = best;
        }

        // 3. erosion from drops: the ground's edge and ledges down (a wall's top). Faces going up
        // belong to obstacles, which were already grown by the radius.
        var walk = new bool[cells];
        // Reach of the search in cells: radius 0.4 over 0.25 gives 2. A zero radius gives -1,
        // which makes the loops below run zero times and keeps the cell.
        int k = r > 0 ? (int)MathF.Ceiling(r / cs) : -1;
        for (int iz = 0; iz < depth; iz++)
        {
            for (int ix = 0; ix < width; ix++)
            {
                int cell = iz * width + ix;
                if (state[cell] != 2) continue;
                bool keep = true;
                float h = height[cell];
                for (int dz = -k; dz <= k && keep; dz++)
                {
                    // Gap between the two cell squares, not their centres: neighbours have 0,
                    // cells two apart have one cell size. At 0.25 the corner offset (2, 2) is
                    // 0.354 away, so it counts for radius 0.4 but not for 0.3.
                    float gz = MathF.Max(0, MathF.Abs(dz) - 1) * cs;
                    for (int dx = -k; dx <= k; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        float gx = MathF.Max(0, MathF.Abs(dx) - 1) * cs;
                        if (gx * gx + gz * gz >= r * r) continue;
                        int nx = ix + dx, nz = iz + dz;
                        // Beyond the grid counts as a drop, so walkable ground also keeps the
                        // radius from the border of the baked area.
                        if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) { keep = false; break; }
                        int n = nz * width + nx;
                        // One-sided on purpose: only a neighbour lower by more than a step erodes
                        // this cell. A covered neighbour (state 1) is compared by its highest
                        // floor top.
                        if (state[n] == 0 || h - height[n] > climb) { keep = false; break; }
                    }
                }
                walk[cell] = keep;
            }
        }

        // 4. rectangles
        var cellRegion = new int[cells];
        Array.Fill(cellRegion, -1);
        var regions = new List<NavRegion>();
        var rects = new List<(int x0, int z0, int x1, int z1)>();
        int maxSide = Math.Max(1, s.maxRegionCells);
        // Scanning by row makes the first unclaimed cell the low corner of its rectangle, which
        // grows along x first and then row by row along z. A single cell is always a valid
        // rectangle, so no walkable cell is left without a region.
        for (int iz = 0; iz < depth; iz++)
        {
            for (int ix = 0; ix < width; ix++)
            {
                int cell = iz * width + ix;
                if (!walk[cell] || cellRegion[cell] >= 0) continue;
                float h = height[cell];
                int x1 = ix;
                while (x1 + 1 < width && x1 + 1 - ix < maxSide && Fits(x1 + 1, iz)) x1++;
                int z1 = iz;
                while (z1 + 1 < depth && z1 + 1 - iz < maxSide)
                {
                    bool row = true;
                    // The next row is taken only if its full width fits; a partial row would break
                    // the rectangle.
                    for (int x = ix; x <= x1 && row; x++) row = Fits(x, z1 + 1);
                    if (!row) break;
                    z1++;
                }
                int id = regions.Count;
                for (int z = iz; z <= z1; z++)
                    for (int x = ix; x <= x1; x++)
                        cellRegion[z * width + x] = id;
                // x1 and z1 are the last cells inside, hence the + 1 for the far edges. Both lists
                // grow together, which keeps id valid for each.
                regions.Add(new NavRegion(minX + ix * cs, minZ + iz * cs, minX + (x1 + 1) * cs, minZ + (z1 + 1) * cs, h));
                rects.Add((ix, iz, x1, z1));

                bool Fits(int x, int z)
                {
                    int c = z * width + x;
                    // Compared with the first cell's height rather than the adjacent one's, so
                    // small differences can't add up across a rectangle. Callers check the grid
                    // limits first.
                    return walk[c] && cellRegion[c] < 0 && MathF.Abs(height[c] - h) < 1e-3f;
                }
            }
        }

        // portals along each rectangle's +x and +z sides, added to both neighbours
        var linkLists = new List<NavMesh.Link>[regions.Count];
        for (int i = 0; i < linkLists.Length; i++) linkLists[i] = new List<NavMesh.Link>(4);
        // Looking only towards +x and +z meets each shared edge once; AddPortal then records it
        // for both regions.
        for (int id = 0; id < rects.Count; id++)
        {
            var (x0, z0, x1, z1) = rects[id];
            float y = regions[id].Y;
            if (x1 + 1 < width)
            {
                float coord = minX + (x1 + 1) * cs;
                int run = -1, runStart = 0;
                // Runs one step past the side, where n is -1, to close the last run. For
                // neighbours 5, 5, 7, none over four cells, region 5 gets a portal from edge 0 to
                // 2 and region 7 one from 2 to 3.
                for (int z = z0; z <= z1 + 1; z++)
                {
                    int n = z <= z1 ? Neighbour(x1 + 1, z, y) : -1;
                    if (n == run) continue;
                    if (run >= 0) AddPortal(id, run, 0, coord, minZ + runStart * cs, minZ + z * cs);
                    run = n; runStart = z;
                }
            }
            if (z1 + 1 < depth)
            {
                float coord = minZ + (z1 + 1) * cs;
                int run = -1, runStart = 0;
                for (int x = x0; x <= x1 + 1; x++)
                {
                    int n = x <= x1 ? Neighbour(x, z1 + 1, y) : -1;
                    if (n == run) continue;
                    if (run >= 0) AddPortal(id, run, 1, coord, minX + runStart * cs, minX + x * cs);
                    run = n; runStart = x;
                }
            }
        }

        int Neighbour(int x, int z, float y)
        {
            int c = z * width + x;
            int n = cellRegion[c];
            // The height difference counts both up and down, so a portal can be crossed in either
            // direction.
            return n >= 0 && MathF.Abs(height[c] - y) <= climb ? n : -1;
        }

        void AddPortal(int a, int b, byte axis, float coord, float lo, float hi)
        {
            // b lies on the positive side of the line as seen from a, and a on the negative side
            // from b; PortalEnds uses this sign to tell left from right.
            linkLists[a].Add(new NavMesh.Link { neighbour = b, axis = axis, side = 1, coord = coord, lo = lo, hi = hi });
            linkLists[b].Add(new NavMesh.Link { neighbour = a, axis = axis, side = -1, coord = coord, lo = lo, hi = hi });
        }

        // Region i owns links linkStart[i] up to, but not including, linkStart[i + 1]. Link counts
        // 2, 0, 3 give 0, 2, 2, 5; the extra last entry closes the final region.
        var linkStart = new int[regions.Count + 1];
        int total = 0;
        for (int i = 0; i < regions.Count; i++) { linkStart[i] = total; total += linkLists[i].Count; }
        linkStart[regions.Count] = total;
        var links = new NavMesh.Link[total];
        for (int i = 0, at = 0; i < regions.Count; i++)
            foreach (var l in linkLists[i]) links[at++] = l;

        // connected parts
        var comp = new int[regions.Count];
        Array.Fill(comp, -1);
        var stack = new Stack<int>();
        int parts = 0;
        for (int i = 0; i < comp.Length; i++)
        {
            if (comp[i] >= 0) continue;
            comp[i] = parts;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int cur = stack.Pop();
                for (int li = linkStart[cur]; li < linkStart[cur + 1]; li++)
                {
                    int n = links[li].neighbour;
                    if (comp[n] < 0) { comp[n] = parts; stack.Push(n); }
                }
            }
            parts++;
        }

        // The mesh keeps these arrays themselves, not copies, so they must not be changed after
        // this point.
        var mesh = new NavMesh(minX, minZ, cs, width, depth, height, cellRegion, regions.ToArray(), comp,
            linkStart, links, s.agentRadius, s.agentHeight, s.maxClimb);
        mesh.BakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        return mesh;
    }

    /// <summary>
    /// A valid mesh with one unwalkable cell and no regions, so queries fail normally instead of
    /// needing a null check. linkStart still needs its one closing entry.
    /// </summary>
    private static NavMesh Empty(in NavBuildSettings s) =>
        new(0, 0, s.cellSize, 1, 1, new float[1], new[] { -1 }, Array.Empty<NavRegion>(), Array.Empty<int>(),
            new int[1], Array.Empty<NavMesh.Link>(), s.agentRadius, s.agentHeight, s.maxClimb);

    /// <summary>
    /// Range tests are negated so that NaN fails them and gets the default. A radius or climb of 0
    /// is accepted, a height of 0 is not.
    /// </summary>
    private static void Sanitise(ref NavBuildSettings s, List<string>? problems)
    {
        var d = NavBuildSettings.Default;
        if (!(s.cellSize >= 0.01f && s.cellSize <= 10f)) { problems?.Add($"cellSize {s.cellSize} is outside 0.01…10; using {d.cellSize}"); s.cellSize = d.cellSize; }
        if (!(s.agentRadius >= 0 && s.agentRadius < 50f)) { problems?.Add($"agentRadius {s.agentRadius} is not a usable radius; using {d.agentRadius}"); s.agentRadius = d.agentRadius; }
        if (!(s.agentHeight > 0 && s.agentHeight < 100f)) { problems?.Add($"agentHeight {s.agentHeight} is not a usable height; using {d.agentHeight}"); s.agentHeight = d.agentHeight; }
        if (!(s.maxClimb >= 0 && s.maxClimb < 100f)) { problems?.Add($"maxClimb {s.maxClimb} is not a usable step height; using {d.maxClimb}"); s.maxClimb = d.maxClimb; }
        // One NaN or infinity makes the whole sum non-finite, so a single test covers all four.
        // Zeroing the size then sends Bake to the fitted area.
        if (!float.IsFinite(s.boundsCenter.X + s.boundsCenter.Z + s.boundsSize.X + s.boundsSize.Z))
        {
            problems?.Add("bounds are not finite; fitting the walkable colliders instead");
            s.boundsCenter = default; s.boundsSize = default;
        }
        if (s.maxRegionCells <= 0) s.maxRegionCells = d.maxRegionCells;
    }

    /// <summary>World x–z bounds of a shape's footprint grown by <paramref name="grow"/>.</summary>
    private static void Footprint(in Shape sh, float grow, out float x0, out float z0, out float x1, out float z1)
    {
        // Projects both half sizes on the world axes. A 2 by 1 footprint (half sizes) turned 45
        // degrees reaches 0.707 * 3 = 2.12 each way.
        float ex = MathF.Abs(sh.ux) * sh.hx + MathF.Abs(sh.uz) * sh.hz + grow;
        float ez = MathF.Abs(sh.uz) * sh.hx + MathF.Abs(sh.ux) * sh.hz + grow;
        x0 = sh.cx - ex; x1 = sh.cx + ex; z0 = sh.cz - ez; z1 = sh.cz + ez;
    }

    /// <summary>Vertical spans per cell as linked lists in flat arrays.</summary>
    private sealed class SpanStore
    {
        /// <summary>
        /// Bit flags: a span that is both floor and obstacle holds 3.
        /// </summary>
        public const byte Floor = 1, Block = 2;
        public float[] yMin, yMax;
        public byte[] flags;
        /// <summary>
        /// Index of the next span in the same cell; -1 ends the list.
        /// </summary>
        public int[] next;
        private int count;

        public SpanStore(int capacity)
        {
            yMin = new float[capacity]; yMax = new float[capacity]; flags = new byte[capacity]; next = new int[capacity];
        }

        /// <summary>
        /// Returns the new span's index, which the caller stores as the cell's head. Growing
        /// replaces the arrays, so read them through the store's fields rather than holding on to
        /// one across calls.
        /// </summary>
        public int Add(float lo, float hi, byte f, int nextIndex)
        {
            if (count == yMin.Length)
            {
                int n = count * 2;
                Array.Resize(ref yMin, n); Array.Resize(ref yMax, n); Array.Resize(ref flags, n); Array.Resize(ref next, n);
            }
            yMin[count] = lo; yMax[count] = hi; flags[count] = f; next[count] = nextIndex;
            return count++;
        }
    }
}
