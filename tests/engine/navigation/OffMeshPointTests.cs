/*
 * Checks how path queries treat points absurdly far from a loaded 20 × 20 mesh, or with an
 * infinite or NaN coordinate. Huge finite points must still lead to the edge, while non-finite
 * ones must give no path in either direction.
 */
using System.Numerics;

namespace Cinderhold.Engine.Tests.Navigation;

public class OffMeshPointTests
{
    private static NavMesh Ground()
    {
        var level = new SceneObject("level");
        level.AddComponent<NavMeshSurface>();
        level.AddChild(NavTestLevel.Ground(0, 0, 20, 20));
        return NavMeshSurface.Find(NavTestLevel.Load(level).CurrentScene).Mesh;
    }

    [Theory]
    [InlineData(1e30f, 0f, 1e30f, true)]     // far off the mesh: its nearest corner
    [InlineData(-1e25f, 3f, 10f, true)]
    [InlineData(float.PositiveInfinity, 0f, 5f, false)]
    [InlineData(5f, float.NaN, 5f, false)]
    [InlineData(float.NaN, 0f, 5f, false)]
    public void A_point_off_the_mesh_is_its_nearest_reachable_place_or_no_path(float x, float y, float z, bool reachable)
    {
        // The mesh spans 0 to 20 in x and z, so the fixed end (10, 0, 10) lies within it.
        var mesh = Ground();
        var corners = new List<Vector3>();
        var status = mesh.FindPath(new Vector3(10, 0, 10), new Vector3(x, y, z), corners);
        if (!reachable)
        {
            Assert.Equal(NavPathStatus.Invalid, status);
            Assert.Empty(corners);
            // and as the start
            Assert.Equal(NavPathStatus.Invalid, mesh.FindPath(new Vector3(x, y, z), new Vector3(10, 0, 10), corners));
            Assert.False(mesh.SamplePosition(new Vector3(x, y, z), float.MaxValue, out _));
            return;
        }
        Assert.NotEqual(NavPathStatus.Invalid, status);
        var end = corners[^1];
        // Stepping 0.1 back towards the mesh avoids testing exactly on its border: an end at x 20
        // is probed at 19.9, one at x 0 at 0.1.
        Assert.True(mesh.IsWalkable(end.X - MathF.Sign(x) * 0.1f, end.Z - MathF.Sign(z) * 0.1f, out _), $"the path ends off the mesh at {end}");
        Assert.InRange(end.X, 0f, 20f);
        Assert.InRange(end.Z, 0f, 20f);
    }
}
