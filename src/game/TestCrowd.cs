using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>A crowd of zombies put in view for measuring (the command line's --zombies and the bench).</summary>
public static class TestCrowd
{
    /// <summary>
    /// Zombies from the spawner's template in rows of ten, 3 to 10 m ahead of the player (or the
    /// main camera), on the spawn points' ground height, facing back toward it.
    /// </summary>
    public static void Place(Runtime rt, Scene scene, int count, bool still)
    {
        zombiespawn spawner = null;
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count && spawner == null; i++) if (all[i] is zombiespawn s && s.zombieobj != null) spawner = s;
        if (spawner == null)
        {
            rt.Log.Error($"--zombies {count}: scene \"{scene.Name}\" has no zombie spawner with a template");
            return;
        }
        var viewer = scene.Find("Player")?.Transform ?? Camera.MainOf(scene)?.Transform;
        var from = viewer?.Position ?? Vector3.Zero;
        var fwd = viewer?.Forward ?? Vector3.UnitZ;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        float ground = spawner.Transform.Position.Y;
        var facing = Rotations.LookRotation(-fwd);
        const int perRow = 10;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, col = i % perRow;
            float side = (col - (perRow - 1) * 0.5f) * 1.2f + (row % 2) * 0.4f;
            var pos = from + fwd * (3f + row * 1.4f) + right * side;
            pos.Y = ground + 0.02f;
            var z = scene.Instantiate(spawner.zombieobj, pos, facing);
            if (still) MakeStill(z);
        }
    }

    private static readonly List<GameComponent> parts = new();

    // no game logic and no volumes: the zombie is only drawn (with its pose and bar)
    private static void MakeStill(SceneObject zombie)
    {
        parts.Clear();
        zombie.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var c in parts)
            if (c is Collider || c.GetType().Assembly == GameScenes.GameAssembly) c.enabled = false;
        parts.Clear();
    }
}
