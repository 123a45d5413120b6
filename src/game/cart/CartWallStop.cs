using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Keeps a driven cart out of the walls. The cart rides kinematic beside its driver, so nothing
/// stopped it: walked along a wall or into a corner it went through. Each physics step and each
/// frame, rays from the driver to the cart's corners and side middles find the wall faces that
/// cut into it, and the driver (the cart with him) is put back by the deepest cut and stops
/// walking into that wall.
/// </summary>
public class CartWallStop : GameComponent
{
    public stickwithplayer swp;
    public RigidBody playerbody;
    /// <summary>Layers of what the cart cannot pass (the walls' layer).</summary>
    public int wallmask = 1 << 8;
    /// <summary>Height above the ground of the rays.</summary>
    public float height = 0.6f;
    public float halfwidth = 0.6f;
    public float front = 0.92f;
    public float back = 1.05f;

    private const int Passes = 3;

    protected override void physicsTick() => Keep();

    protected override void tick() => Keep();

    private void Keep()
    {
        if (swp == null || !swp.sticked || !swp.ar || playerbody == null) return;
        var player = playerbody.Transform;
        for (int pass = 0; pass < Passes; pass++)
        {
            if (!DeepestCut(player.Position, out var push)) return;
            player.Position += push;
            // no walking on into it: the velocity's part into the wall goes
            var n = Vector3.Normalize(push);
            float into = Vector3.Dot(playerbody.velocity, n);
            if (into < 0f) playerbody.velocity -= n * into;
        }
    }

    private bool DeepestCut(Vector3 feet, out Vector3 push)
    {
        push = Vector3.Zero;
        float deepest = 1e-4f;
        var origin = feet + new Vector3(0f, height, 0f);
        var t = Transform;
        var physics = Scene.Physics;
        for (int i = 0; i < 7; i++)
        {
            var local = i switch
            {
                0 => new Vector3(halfwidth, height, front),
                1 => new Vector3(halfwidth, height, -back),
                2 => new Vector3(-halfwidth, height, front),
                3 => new Vector3(-halfwidth, height, -back),
                4 => new Vector3(halfwidth, height, 0f),
                5 => new Vector3(0f, height, front),
                _ => new Vector3(0f, height, -back),
            };
            var to = t.TransformPoint(local);
            var ray = to - origin;
            ray.Y = 0f;
            float length = ray.Length();
            if (length < 1e-4f) continue;
            var dir = ray / length;
            if (!physics.Raycast(origin, dir, length, wallmask, out var hit)) continue;
            var normal = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
            float nl = normal.Length();
            if (nl < 1e-4f) continue;
            normal /= nl;
            float depth = (length - hit.Distance) * MathF.Abs(Vector3.Dot(dir, normal));
            if (depth <= deepest) continue;
            deepest = depth;
            push = normal * depth;
        }
        return push != Vector3.Zero;
    }
}
