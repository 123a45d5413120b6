using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game;

/// <summary>
/// Keeps a driven cart out of the walls. The cart rides kinematic beside its driver, so nothing
/// stopped it: walked along a wall or into a corner it went through. Two checks, each physics
/// step and after each frame's ticks:
/// - beside a wall, or with one just ahead of it, the cart tucks in toward its driver (down to
///   touching him), and where even that is too wide (a post of the 3 m gateway) the driver is
///   eased away from the wall, so a driver inside the gateway gets the cart through it;
/// - rays from the driver to the cart's corners find the wall faces still cutting into it (head
///   on, backing up), and the driver is put back by the deepest cut and stops walking into it.
/// </summary>
public class CartWallStop : GameComponent
{
    public stickwithplayer swp;
    public RigidBody playerbody;
    /// <summary>
    /// Layers of what the cart cannot pass: the walls', and the door's, whose locked collision fills
    /// the south wall's gap until the door is bought (left out, the gap looked like the gateway and
    /// the driver was eased through the locked door into the backyard).
    /// </summary>
    public int wallmask = (1 << 8) | (1 << 10);
    /// <summary>How far right of its driver the cart rides when nothing is in the way.</summary>
    public float rideoffset = 1.83f;
    /// <summary>The closest it tucks in: the driver's radius and the cart's half width, and a gap.</summary>
    public float tuckedoffset = 1.0f;
    /// <summary>The driver's own radius: how near a wall he may be eased.</summary>
    public float driverradius = 0.35f;
    /// <summary>Height above the ground of the rays.</summary>
    public float height = 0.6f;
    public float halfwidth = 0.6f;
    public float front = 0.92f;
    public float back = 1.05f;
    /// <summary>How far ahead of its front the cart looks for a wall to tuck in from (a post it would run into).</summary>
    public float lookahead = 0.35f;

    private const int Passes = 3;
    private const float Gap = 0.02f;

    protected override void physicsTick() => Keep();

    protected override void lateTick() => Keep();

    private void Keep()
    {
        if (swp == null || !swp.sticked || !swp.ar || playerbody == null) return;
        if (Owner.Parent != playerbody.Owner) return;
        TuckBesideWalls();
        var player = playerbody.Transform;
        for (int pass = 0; pass < Passes; pass++)
        {
            if (!DeepestCut(player.Position, out var push)) return;
            Ease(push);
        }
    }

    /// <summary>The cart's offset to the right: as far as the wall beside it allows, not past riding.</summary>
    private void TuckBesideWalls()
    {
        var player = playerbody.Transform;
        var physics = Scene.Physics;
        var centre = player.Position + new Vector3(0f, height, 0f);
        var forward = Flat(player.Forward);
        var right = Flat(player.Right);
        float free = float.PositiveInfinity;
        // the nearest wall straight ahead, once for both forward points
        float wallAhead = physics.Raycast(centre, forward, front + lookahead + Gap, wallmask, out var aheadHit) ? aheadHit.Distance : float.PositiveInfinity;
        for (int i = 0; i < 4; i++)
        {
            float along = i switch { 0 => front + lookahead, 1 => front, 2 => 0f, _ => -back };
            var from = centre + forward * along;
            // a wall ahead of (or behind) the driver within the cart's length: the cut check's case. The
            // cut check leaves an end of the cart on a wall's face, so the ray reaches a gap past it;
            // a side ray from a point on the face would meet that wall at once and shove the driver sideways
            if (along > 0f && wallAhead <= along + Gap) continue;
            if (along < 0f && physics.Raycast(centre, -forward, -along + Gap, wallmask, out _)) continue;
            if (!physics.Raycast(from, right, rideoffset + halfwidth + Gap, wallmask, out var hit) || hit.Distance >= free) continue;
            // a face ahead with a dead end past it too (the furnace's back) is one to stop at, not to
            // get round: moved in to clear it, the cart would meet a wall within its length again, and
            // the driver was shoved sideways and took the cart out of the furnace's mouth
            if (along > 0f && DeadEnd(centre, forward, right * (hit.Distance - halfwidth - Gap))) continue;
            free = hit.Distance;
        }
        float offset = MathF.Min(rideoffset, free - halfwidth - Gap);
        if (offset < tuckedoffset)
        {
            // too narrow even tucked in: the driver moves away from the wall by the difference
            Ease(-right * (tuckedoffset - offset));
            offset = tuckedoffset;
        }
        var lp = Transform.LocalPosition;
        if (lp.X != offset)
        {
            lp.X = offset;
            Transform.LocalPosition = lp;
        }
    }

    /// <summary>Whether the lane at <paramref name="lane"/> from the driver is walled off ahead within the lookahead and a cart's length.</summary>
    private bool DeadEnd(Vector3 centre, Vector3 forward, Vector3 lane) =>
        Scene.Physics.Raycast(centre + lane, forward, front + lookahead + front + back, wallmask, out _);

    /// <summary>Moves the driver (the cart with him) and takes out his velocity's part against the move.</summary>
    private void Ease(Vector3 push)
    {
        float length = push.Length();
        if (length < 1e-5f) return;
        var n = push / length;
        // never into a wall behind him: eased blind, a driver backed into a corner was pushed on
        // through the wall itself, out of the base
        var from = playerbody.Transform.Position + new Vector3(0f, height, 0f);
        if (Scene.Physics.Raycast(from, n, length + driverradius, wallmask, out var hit))
            length = MathF.Max(0f, hit.Distance - driverradius);
        if (length > 0f) playerbody.Transform.Position += n * length;
        float into = Vector3.Dot(playerbody.velocity, n);
        if (into < 0f) playerbody.velocity -= n * into;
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
            var normal = Flat(hit.Normal);
            if (normal == Vector3.Zero) continue;
            float depth = (length - hit.Distance) * MathF.Abs(Vector3.Dot(dir, normal));
            if (depth <= deepest) continue;
            deepest = depth;
            push = normal * depth;
        }
        return push != Vector3.Zero;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l < 1e-4f ? Vector3.Zero : v / l;
    }
}
