using System.Numerics;

namespace Cinderhold.Engine.Tests.Navigation;

/// <summary>Builds navigation test scenes from static boxes.</summary>
internal static class NavTestLevel
{
    public const float GroundTop = 4f;

    public static SceneObject Box(string name, Vector3 centre, Vector3 size, int layer = 0, float yawDegrees = 0f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = centre;
        if (yawDegrees != 0f) o.Transform.LocalRotation = Rotations.Euler(0, yawDegrees, 0);
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    /// <summary>A ground slab with its top at y 4 covering x0…x1, z0…z1.</summary>
    public static SceneObject Ground(float x0, float z0, float x1, float z1) =>
        Box("ground", new Vector3((x0 + x1) / 2, GroundTop - 0.5f, (z0 + z1) / 2), new Vector3(x1 - x0, 1f, z1 - z0));

    /// <summary>A wall 3 m high and 0.5 m thick standing on the ground, from (x0, z0) to (x1, z1) along one axis.</summary>
    public static SceneObject Wall(string name, float x0, float z0, float x1, float z1, float height = 3f)
    {
        bool alongX = MathF.Abs(x1 - x0) >= MathF.Abs(z1 - z0);
        var size = alongX ? new Vector3(MathF.Abs(x1 - x0), height, 0.5f) : new Vector3(0.5f, height, MathF.Abs(z1 - z0));
        return Box(name, new Vector3((x0 + x1) / 2, GroundTop + height / 2, (z0 + z1) / 2), size, layer: 8);
    }

    /// <summary>
    /// The play scene's base: a 40 × 80 m field around walls from x 5 to 20, z 88 to 117, with a
    /// gateway x 11–14 in the north wall, a door gap x 11–14 in the south wall, and low inner
    /// walls with wide openings at z 100.
    /// </summary>
    public static SceneObject Base(bool doorClosed = false)
    {
        var root = new SceneObject("level");
        root.AddChild(Ground(-7.5f, 60f, 32.5f, 140f));
        root.AddChild(Wall("north west", 5f, 117f, 11f, 117f));
        root.AddChild(Wall("north east", 14f, 117f, 20f, 117f));
        root.AddChild(Wall("south west", 5f, 88f, 11f, 88f));
        root.AddChild(Wall("south east", 14f, 88f, 20f, 88f));
        root.AddChild(Wall("west", 5f, 88f, 5f, 117f));
        root.AddChild(Wall("east", 20f, 88f, 20f, 117f));
        root.AddChild(Wall("inner west", 5f, 100f, 8f, 100f, height: 1f));
        root.AddChild(Wall("inner middle", 11f, 100f, 14f, 100f, height: 1f));
        root.AddChild(Wall("inner east", 17f, 100f, 20f, 100f, height: 1f));
        if (doorClosed) root.AddChild(Box("room4door", new Vector3(12.5f, GroundTop + 1.5f, 88f), new Vector3(3f, 3f, 0.5f)));
        return root;
    }

    public static Runtime Load(params SceneObject[] roots)
    {
        var runtime = new Runtime { Scenes = new CodeSceneCatalog(roots) };
        runtime.LoadSceneNow("test");
        runtime.Frame(0.02f);
        return runtime;
    }

    /// <summary>A level root carrying the surface, with the given children.</summary>
    public static SceneObject WithSurface(SceneObject level, out NavMeshSurface surface)
    {
        surface = level.AddComponent<NavMeshSurface>();
        return level;
    }

    public static SceneObject AgentAt(Vector3 position, float speed = 3.5f)
    {
        var o = new SceneObject("agent");
        o.Transform.LocalPosition = position;
        var a = o.AddComponent<NavAgent>();
        a.speed = speed;
        return o;
    }
}
