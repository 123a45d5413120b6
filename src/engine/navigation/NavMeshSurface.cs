using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// Bakes the scene's walkable mesh, once, from the static solid colliders (no rigid body above
/// them, not triggers). Place one on the level root. The bake runs in `created`, or on the first
/// agent query if an agent asks earlier. Call <see cref="Bake"/> again after the static layout
/// changes (a door removed); agents re-plan on the new mesh.
/// </summary>
public sealed class NavMeshSurface : GameComponent
{
    public float agentRadius = 0.4f;
    public float agentHeight = 1.8f;
    /// <summary>Highest step an agent walks up; anything taller is an obstacle.</summary>
    public float maxClimb = 0.4f;
    public float cellSize = 0.25f;
    /// <summary>Layers whose tops are ground.</summary>
    public int walkableMask = -1;
    /// <summary>Layers that block.</summary>
    public int obstacleMask = -1;
    /// <summary>Area to bake (x and z); a zero size fits the walkable colliders.</summary>
    public Vector3 boundsCenter;
    public Vector3 boundsSize;

    private NavMesh? mesh;
    private int version;

    /// <summary>The mesh, baked now if it was not yet.</summary>
    public NavMesh Mesh => mesh ?? Bake();

    public bool IsBaked => mesh != null;

    protected override void created()
    {
        if (mesh == null) Bake();
    }

    /// <summary>Bakes (again) from the colliders as they are now.</summary>
    public NavMesh Bake()
    {
        var settings = new NavBuildSettings
        {
            agentRadius = agentRadius, agentHeight = agentHeight, maxClimb = maxClimb, cellSize = cellSize,
            walkableMask = walkableMask, obstacleMask = obstacleMask,
            boundsCenter = boundsCenter, boundsSize = boundsSize, maxRegionCells = 32,
        };
        var problems = new List<string>();
        var baked = NavMeshBuilder.Bake(Scene, settings, problems);
        if (Scene != null)
            foreach (var p in problems) Scene.Runtime.Log.Warning($"NavMeshSurface on '{Owner.Path}': {p}");
        baked.Version = ++version;
        mesh = baked;
        return mesh;
    }

    /// <summary>The first live surface of the scene, or null. Scans the components: call once and keep it.</summary>
    public static NavMeshSurface? Find(Scene? scene)
    {
        if (scene == null) return null;
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is NavMeshSurface s && s.Owner != null && s.Owner.Exists && s.Owner.ActiveInHierarchy) return s;
        return null;
    }
}
