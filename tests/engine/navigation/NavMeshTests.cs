/*
 * Bakes small levels into navigation meshes and checks paths, nearest points, walkability and
 * raycasts against the geometry they came from. Each test builds a level with a NavMeshSurface,
 * loads it and takes the mesh from the surface; objects must be added before the load to be baked.
 * Walls are 0.5 m thick with the ground at height 4, and expected limits are a wall face plus the
 * agent radius, with up to one 0.25 m grid cell of rounding. AssertClearOf measures distances from
 * the colliders themselves, independently of the mesh.
 */
using System.Numerics;

namespace Cinderhold.Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// Agent radius the limits are built on. The tests never set it on a surface, so it has to
    /// agree with the surface's default.
    /// </summary>
    private const float R = 0.4f;

    /// <summary>Ground 20 × 20 with a wall along z 10 that leaves a gap at x 8…11.</summary>
    private static (NavMesh mesh, List<SceneObject> walls) GapScene()
    {
        var level = new SceneObject("level");
        level.AddComponent<NavMeshSurface>();
        level.AddChild(NavTestLevel.Ground(0, 0, 20, 20));
        // AddChild hands back the child, so the list holds the same wall objects that are baked.
        var walls = new List<SceneObject>
        {
            level.AddChild(NavTestLevel.Wall("left", 0, 10, 8, 10)),
            level.AddChild(NavTestLevel.Wall("right", 11, 10, 20, 10)),
        };
        var runtime = NavTestLevel.Load(level);
        return (NavMeshSurface.Find(runtime.CurrentScene).Mesh, walls);
    }

    /// <summary>Horizontal distance from p to a box collider's footprint (turned about y).</summary>
    private static float DistanceToBox(Vector3 p, SceneObject box)
    {
        var col = box.GetComponent<BoxCollider>();
        // Works in the box's own space, where a turned box lies along the axes, and measures from
        // the collider's centre, not the object's origin.
        var local = box.Transform.InverseTransformPoint(p) - col.center;
        var scale = box.Transform.LossyScale;
        float hx = col.size.X * 0.5f, hz = col.size.Z * 0.5f;
        // The excess is found in unscaled units and then scaled back: half size 2, local x 3 and
        // scale 2 give (3 - 2) * 2 = 2 m. A point within the half size gives 0.
        float dx = MathF.Max(MathF.Abs(local.X) - hx, 0) * scale.X;
        float dz = MathF.Max(MathF.Abs(local.Z) - hz, 0) * scale.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Every corner and every point along the legs keeps the radius from every wall.</summary>
    private static void AssertClearOf(List<Vector3> corners, IEnumerable<SceneObject> walls, float radius)
    {
        for (int i = 0; i < corners.Count; i++)
        {
            // The 1 mm allowance takes up float rounding for corners that lie exactly at the
            // radius.
            foreach (var w in walls)
                Assert.True(DistanceToBox(corners[i], w) >= radius - 1e-3f,
                    $"corner {i} {corners[i]} is {DistanceToBox(corners[i], w):0.###} m from '{w.Name}'");
            // The first corner ends no leg.
            if (i == 0) continue;
            var a = corners[i - 1];
            var b = corners[i];
            // Samples at most 5 cm apart. The + 1 rounds up and keeps the count above zero, so a
            // leg of no length does not divide by zero; 0.12 m gives 2 + 1 = 3 steps.
            int steps = (int)(Vector3.Distance(a, b) / 0.05f) + 1;
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                foreach (var w in walls)
                    Assert.True(DistanceToBox(p, w) >= radius - 1e-3f, $"leg {i} passes {p} within {DistanceToBox(p, w):0.###} m of '{w.Name}'");
            }
        }
    }

    [Fact]
    public void Path_around_a_wall_goes_through_the_gap()
    {
        var (mesh, walls) = GapScene();
        var corners = new List<Vector3>();
        var status = mesh.FindPath(new Vector3(3, 4, 5), new Vector3(3, 4, 15), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.True(corners.Count >= 3, "a path around the wall bends");
        Assert.Equal(new Vector3(3, 4, 5), corners[0]);
        Assert.Equal(new Vector3(3, 4, 15), corners[^1]);
        // the crossing of the wall line lies inside the gap, clear of its sides
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1]; var b = corners[i];
            // A positive product means both ends lie on the same side of the wall line, so this
            // leg does not cross it.
            if ((a.Z - 10) * (b.Z - 10) > 0) continue;
            // Interpolates x where the leg meets z 10: from (6, 8) to (10, 12) it is 6 + 4 * 2 / 4
            // = 8.
            float x = a.X + (b.X - a.X) * (10 - a.Z) / (b.Z - a.Z);
            // The gap of 8 to 11 shrinks by the radius on each side, to 8.4 to 10.6.
            Assert.InRange(x, 8 + R - 1e-3f, 11 - R + 1e-3f);
        }
        foreach (var c in corners) Assert.Equal(4f, c.Y);
        AssertClearOf(corners, walls, R);
        // string pulled: the bends hug the wall's grown ends instead of wandering; the grid
        // rounds each grown face out by at most a cell
        float length = 0;
        for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        // Half the wall's thickness plus the radius, 0.65 m: how far the blocked strip reaches
        // from the wall's centre line.
        float face = 0.25f + R;
        // Two equal slanted legs to the grown corners at x 8.4, plus the 1.3 m along the wall's
        // end: 2 * 6.93 + 1.3, about 15.17 m.
        float shortest = 2 * Vector2.Distance(new Vector2(3, 5), new Vector2(8 + R, 10 - face)) + 2 * face;
        Assert.InRange(length, shortest - 0.01f, shortest + 0.5f);
    }

    /// <summary>
    /// Each row is start x, start z, end x, end z; the test supplies the height of 4.
    /// </summary>
    public static TheoryData<float, float, float, float> BaseRoutes => new()
    {
        { 12.5f, 128f, 12.5f, 106f },  // spawn to the yard through the gateway
        { 9f, 130f, 12.5f, 89f },      // spawn to the south door gap
        { 1f, 70f, 18f, 95f },         // from the field round the base into room 3
        { 6f, 92f, 19f, 115f },        // room 2 corner to the yard's far corner
        { 30f, 100f, 7f, 110f },       // east field into the yard
    };

    [Theory]
    [MemberData(nameof(BaseRoutes))]
    public void Paths_in_the_base_keep_the_radius_from_every_wall(float x0, float z0, float x1, float z1)
    {
        var level = NavTestLevel.Base();
        level.AddComponent<NavMeshSurface>();
        var runtime = NavTestLevel.Load(level);
        var mesh = NavMeshSurface.Find(runtime.CurrentScene).Mesh;
        var walls = new List<SceneObject>();
        foreach (var c in level.Children) if (c.Name != "ground") walls.Add(c);

        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(x0, 4, z0), new Vector3(x1, 4, z1), corners));
        // The route ends on the exact point asked for, not on the centre of a grid cell.
        Assert.Equal(new Vector3(x1, 4, z1), corners[^1]);
        AssertClearOf(corners, walls, R);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(-30f)]
    public void A_turned_wall_is_inflated_along_its_own_sides(float yaw)
    {
        var level = new SceneObject("level");
        level.AddComponent<NavMeshSurface>();
        level.AddChild(NavTestLevel.Ground(0, 0, 20, 20));
        // 10 m long and 0.5 m thick, turned about the middle of the ground.
        var wall = level.AddChild(NavTestLevel.Box("slant", new Vector3(10, 5.5f, 10), new Vector3(10, 3, 0.5f), yawDegrees: yaw));
        var mesh = NavMeshSurface.Find(NavTestLevel.Load(level).CurrentScene).Mesh;

        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(6, 4, 14), new Vector3(14, 4, 6), corners));
        // Start and end lie on opposite sides or past opposite ends of the wall, so a path of two
        // corners would run through it.
        Assert.True(corners.Count >= 3);
        AssertClearOf(corners, new[] { wall }, R);
        // the open ground beside the wall's face is still walkable
        var face = wall.Transform.Forward;
        // 1.2 m from the centre line is 0.95 m from the face, beyond the radius. At yaw 45 an
        // axis-aligned box around the wall would reach about 3.7 m and wrongly cover this point.
        Assert.True(mesh.IsWalkable(10 + face.X * 1.2f, 10 + face.Z * 1.2f, out _));
        // Here the face is only 0.35 m away, less than the radius.
        Assert.False(mesh.IsWalkable(10 + face.X * 0.6f, 10 + face.Z * 0.6f, out _));
        var along = wall.Transform.Right;
        Assert.False(mesh.IsWalkable(10 + along.X * 3f, 10 + along.Z * 3f, out _)); // under it
    }

    [Fact]
    public void An_unreachable_destination_ends_at_the_closest_reachable_point()
    {
        // a closed room on open ground: inside x 8…12, z 8…12
        var level = new SceneObject("level");
        level.AddComponent<NavMeshSurface>();
        level.AddChild(NavTestLevel.Ground(0, 0, 20, 20));
        level.AddChild(NavTestLevel.Wall("s", 8, 8, 12, 8));
        level.AddChild(NavTestLevel.Wall("n", 8, 12, 12, 12));
        level.AddChild(NavTestLevel.Wall("w", 8, 8, 8, 12));
        level.AddChild(NavTestLevel.Wall("e", 12, 8, 12, 12));
        var mesh = NavMeshSurface.Find(NavTestLevel.Load(level).CurrentScene).Mesh;

        var corners = new List<Vector3>();
        // The target is inside the closed room and the start outside, so the path can only get
        // near it.
        var status = mesh.FindPath(new Vector3(10, 4, 18), new Vector3(10, 4, 11), corners);
        Assert.Equal(NavPathStatus.Partial, status);
        var end = corners[^1];
        Assert.InRange(end.X, 9.99f, 10.01f);
        // just outside the north wall's face (12.25) grown by the radius, to within a cell
        Assert.InRange(end.Z, 12.25f + R, 12.25f + R + 0.25f);

        // from inside the room, the outside is out of reach the other way round
        status = mesh.FindPath(new Vector3(10, 4, 10), new Vector3(10, 4, 18), corners);
        Assert.Equal(NavPathStatus.Partial, status);
        // The wall's inner face less the radius is 12 - 0.25 - 0.4 = 11.35; the bound of 11.6
        // leaves one cell for rounding.
        Assert.InRange(corners[^1].Z, 10f, 12.25f - 0.25f - R);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_snaps_to_its_nearest_walkable_side()
    {
        var level = new SceneObject("level");
        level.AddComponent<NavMeshSurface>();
        level.AddChild(NavTestLevel.Ground(0, 0, 20, 20));
        level.AddChild(NavTestLevel.Box("block", new Vector3(10, 5, 10), new Vector3(4, 2, 4)));
        var mesh = NavMeshSurface.Find(NavTestLevel.Load(level).CurrentScene).Mesh;

        // The point is 0.5 m inside the block's east face at x 12. The nearest walkable ground
        // starts at about 12.4, so the answer lies 0.9 m or more away.
        Assert.True(mesh.SamplePosition(new Vector3(11.5f, 4, 10), 5f, out var hit));
        Assert.InRange(hit.position.X, 12 + R, 12 + R + 0.25f);
        Assert.Equal(10f, hit.position.Z, 3);
        Assert.Equal(4f, hit.position.Y);
        // The same query with a reach of 0.5 m falls short of that ground and fails.
        Assert.False(mesh.SamplePosition(new Vector3(11.5f, 4, 10), 0.5f, out _));

        var corners = new List<Vector3>();
        // A goal inside an obstacle is moved to the point SamplePosition finds, and reaching that
        // point counts as Complete.
        Assert.Equal(NavPathStatus.Complete, mesh.FindPath(new Vector3(18, 4, 10), new Vector3(11.5f, 4, 10), corners));
        Assert.Equal(hit.position, corners[^1]);
    }

    /// <summary>
    /// The middle row sits on the limit itself, so it fails if the step height is treated as
    /// exclusive.
    /// </summary>
    public static TheoryData<float, bool> Steps => new()
    {
        { 0.2f, true },   // a kerb: walked up, part of the ground
        { 0.4f, true },   // exactly the step height
        { 0.6f, false },  // taller than a step: an obstacle
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Boxes_up_to_the_step_height_are_climbed_and_taller_ones_block(float height, bool climbable)
    {
        var level = new SceneObject("level");
        level.AddComponent<NavMeshSurface>();
        level.AddChild(NavTestLevel.Ground(0, 0, 20, 20));
        // Raising the centre by half the height rests the box on the ground, so its top is at 4 +
        // height.
        level.AddChild(NavTestLevel.Box("step", new Vector3(10, 4 + height / 2, 10), new Vector3(4, height, 4)));
        var mesh = NavMeshSurface.Find(NavTestLevel.Load(level).CurrentScene).Mesh;

        bool onTop = mesh.IsWalkable(10, 10, out float y);
        var corners = new List<Vector3>();
        var status = mesh.FindPath(new Vector3(2, 4, 10), new Vector3(10, 4 + height, 10), corners);
        if (climbable)
        {
            Assert.True(onTop);
            Assert.Equal(4 + height, y, 4);
            Assert.Equal(NavPathStatus.Complete, status);
            Assert.Equal(2, corners.Count); // straight up onto it
        }
        else
        {
            // its top is a separate island at most (too small once eroded here? no: 4 m wide)
            Assert.True(!onTop || MathF.Abs(y - (4 + height)) < 1e-4f);
            Assert.Equal(NavPathStatus.Partial, status);
            // 0.2 m from the box's side at x 12, which is inside the radius.
            Assert.False(mesh.IsWalkable(12.2f, 10, out _)); // the ground beside it is kept clear
        }
    }

    [Fact]
    public void Wall_tops_are_not_walkable_and_the_field_edge_is_eroded()
    {
        var level = NavTestLevel.Base();
        level.AddComponent<NavMeshSurface>();
        var mesh = NavMeshSurface.Find(NavTestLevel.Load(level).CurrentScene).Mesh;

        // The walls rise above the ground, so a region on top of one would show a greater height.
        foreach (var r in mesh.Regions) Assert.Equal(4f, r.Y);
        Assert.False(mesh.IsWalkable(-7.4f, 100, out _));
        Assert.False(mesh.IsWalkable(8, 117, out _));
        Assert.True(mesh.IsWalkable(12.5f, 117, out _)); // the gateway
        Assert.True(mesh.IsWalkable(12.5f, 88, out _));  // the door gap
        Assert.True(mesh.IsWalkable(9.2f, 100, out _));  // an opening of the inner walls
    }

    [Fact]
    public void Raycast_stops_at_walls_and_passes_open_ground()
    {
        var (mesh, _) = GapScene();
        // True means the ray was blocked. The wall's face at 9.75 less the radius puts the stop
        // near z 9.35, and the range allows a cell short of that.
        Assert.True(mesh.Raycast(new Vector3(3, 4, 5), new Vector3(3, 4, 15), out var hit));
        Assert.InRange(hit.position.Z, 10 - 0.25f - R - 0.26f, 10 - 0.25f - R + 0.01f);
        Assert.InRange(hit.distance, 4f, 5f);

        // At x 9.5 the ray passes through the gap. It returns false, and the distance is then the
        // full 10 m.
        Assert.False(mesh.Raycast(new Vector3(9.5f, 4, 5), new Vector3(9.5f, 4, 15), out hit));
        Assert.Equal(10f, hit.distance, 3);
    }

    [Fact]
    public void The_bake_ignores_triggers_bodies_and_agents()
    {
        var level = new SceneObject("level");
        level.AddComponent<NavMeshSurface>();
        level.AddChild(NavTestLevel.Ground(0, 0, 20, 20));
        var trigger = level.AddChild(NavTestLevel.Box("zone", new Vector3(5, 5, 5), new Vector3(2, 2, 2)));
        // Only this flag sets the zone apart from an ordinary box that would be baked.
        trigger.GetComponent<BoxCollider>().isTrigger = true;
        var crate = level.AddChild(new SceneObject("crate"));
        // The body is on the parent and the collider on its child, so the bake has to look up the
        // hierarchy to leave the crate out.
        crate.AddComponent<RigidBody>();
        crate.AddChild(NavTestLevel.Box("crate shape", new Vector3(15, 5, 5), new Vector3(2, 2, 2)));
        var agent = level.AddChild(NavTestLevel.AgentAt(new Vector3(5, 5, 15)));
        // Gives the agent a solid collider of its own, which would otherwise count as part of the
        // level.
        agent.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var mesh = NavMeshSurface.Find(NavTestLevel.Load(level).CurrentScene).Mesh;

        Assert.True(mesh.IsWalkable(5, 5, out _));
        Assert.True(mesh.IsWalkable(15, 5, out _));
        Assert.True(mesh.IsWalkable(5, 15, out _));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        var level = NavTestLevel.Base();
        level.AddComponent<NavMeshSurface>();
        var mesh = NavMeshSurface.Find(NavTestLevel.Load(level).CurrentScene).Mesh;
        // Sized in advance so that growth of the caller's list is not measured as allocation by
        // the mesh.
        var corners = new List<Vector3>(64);
        void Run()
        {
            mesh.FindPath(new Vector3(9, 4, 130), new Vector3(12.5f, 4, 89), corners);
            mesh.FindPath(new Vector3(1, 4, 70), new Vector3(18, 4, 95), corners);
            mesh.SamplePosition(new Vector3(5, 4, 100), 2, out _);
            mesh.Raycast(new Vector3(12.5f, 4, 106), new Vector3(12.5f, 4, 130), out _);
        }
        // One unmeasured pass lets the mesh's working buffers reach full size for these same
        // queries.
        Run();
        Assert.Equal(0, AllocationProbe.Fewest(() => { for (int i = 0; i < 100; i++) Run(); }));
    }

    [Fact]
    public void Bad_settings_and_empty_scenes_are_reported_and_leave_a_usable_mesh()
    {
        var level = new SceneObject("level");
        var surface = level.AddComponent<NavMeshSurface>();
        // Set before the load, because the settings are checked and replaced when the mesh is
        // baked.
        surface.cellSize = 0;
        surface.agentHeight = float.NaN;
        level.AddChild(NavTestLevel.Ground(0, 0, 10, 10));
        var runtime = NavTestLevel.Load(level);
        Assert.Equal(1, runtime.Log.Count("NavMeshSurface on 'level': cellSize 0 is outside 0.01…10; using 0.25"));
        Assert.Equal(1, runtime.Log.Count("NavMeshSurface on 'level': agentHeight NaN is not a usable height; using 1.8"));
        var corners = new List<Vector3>();
        // Both bad settings fell back to usable values, so the mesh still answers.
        Assert.Equal(NavPathStatus.Complete, surface.Mesh.FindPath(new Vector3(2, 4, 2), new Vector3(8, 4, 8), corners));

        var bare = new SceneObject("bare");
        bare.AddComponent<NavMeshSurface>();
        runtime = NavTestLevel.Load(bare);
        Assert.Equal(1, runtime.Log.Count("NavMeshSurface on 'bare': nothing walkable to bake: no static solid collider on the walkable layers"));
        var mesh = NavMeshSurface.Find(runtime.CurrentScene).Mesh;
        // With nothing walkable there is no point to start from, so the result is Invalid and not
        // Partial. The list still holds the previous path and has to be emptied.
        Assert.Equal(NavPathStatus.Invalid, mesh.FindPath(Vector3.Zero, Vector3.One, corners));
        Assert.Empty(corners);
        Assert.False(mesh.SamplePosition(Vector3.Zero, 100, out _));
        // On an empty mesh a ray counts as blocked, so a caller does not take missing ground for
        // open ground.
        Assert.True(mesh.Raycast(Vector3.Zero, Vector3.One, out _));
    }
}
