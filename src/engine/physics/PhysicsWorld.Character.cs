using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Cinderhold.Engine;

// The character controller's move: swept in short sub-steps, pushed out of static and kinematic solids.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> candidates = new();

    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        var t = cc.Owner.Transform;
        if (disposed || cc.physicsHandle is not ColliderEntry e || e.Dead || e.Shape == null)
        {
            t.Position += motion;
            return CollisionFlags.None;
        }
        if (RejectMove(cc, t.Position, ref motion)) return CollisionFlags.None;
        var scale = t.LossyScale;
        float r = MathF.Max(cc.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), MinExtent);
        float half = MathF.Max(0f, cc.height * MathF.Abs(scale.Y) * 0.5f - r);
        var offset = Vector3.Transform(cc.center * scale, t.Rotation);
        var start = t.Position;
        var c = start + offset;
        float cosSlope = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * MathF.PI / 180f);
        var flags = CollisionFlags.None;
        var ctx = new MoveContext { Self = e, Radius = r, Half = half, CosSlope = cosSlope, Skin = MathF.Max(cc.skinWidth, 0f) };

        var horiz = new Vector3(motion.X, 0, motion.Z);
        bool stepUp = cc.stepOffset > 0f && cc.grounded && horiz.LengthSquared() > 1e-12f && motion.Y <= 0f;
        if (stepUp)
        {
            // up by the step height, across, then down again; kept only if it lands on walkable ground
            float lift = MathF.Min(cc.stepOffset, cc.height * MathF.Abs(scale.Y));
            var tryC = c;
            var tryFlags = CollisionFlags.None;
            ctx.Walkable = false;
            SweepMove(ref tryC, new Vector3(0, lift, 0), ref ctx, ref tryFlags, vertical: true);
            SweepMove(ref tryC, horiz, ref ctx, ref tryFlags, vertical: false);
            ctx.Walkable = false;
            SweepMove(ref tryC, new Vector3(0, motion.Y - lift, 0), ref ctx, ref tryFlags, vertical: true);
            if (ctx.Walkable && tryC.Y - c.Y <= lift + 1e-3f) { c = tryC; flags = tryFlags; }
            else stepUp = false;
        }
        if (!stepUp)
        {
            SweepMove(ref c, horiz, ref ctx, ref flags, vertical: false);
            SweepMove(ref c, new Vector3(0, motion.Y, 0), ref ctx, ref flags, vertical: true);
        }

        // resting exactly on the ground still counts as standing on it
        if ((flags & CollisionFlags.Below) == 0 && Resolve(ref c, ref ctx, ref flags, probeOnly: true, probe: -0.02f, vertical: true))
            flags |= CollisionFlags.Below;

        var end = c - offset;
        t.Position = end;
        float dt = scene.Runtime.Clock.Delta;
        cc.lastVelocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        cc.grounded = (flags & CollisionFlags.Below) != 0;
        cc.lastFlags = flags;
        return flags;
    }

    private struct MoveContext
    {
        public ColliderEntry Self;
        public float Radius, Half, CosSlope, Skin;
        public bool Walkable;
    }

    private void SweepMove(ref Vector3 c, Vector3 delta, ref MoveContext ctx, ref CollisionFlags flags, bool vertical)
    {
        float len = delta.Length();
        if (len < 1e-7f) return;
        // sub-steps short enough that the capsule cannot pass through a thin wall
        int n = Math.Clamp((int)MathF.Ceiling(len / (ctx.Radius * 0.5f)), 1, 64);
        var d = delta / n;
        for (int i = 0; i < n; i++)
        {
            c += d;
            for (int iter = 0; iter < 4; iter++)
                if (!Resolve(ref c, ref ctx, ref flags, probeOnly: false, probe: 0f, vertical)) break;
        }
    }

    /// <summary>
    /// Pushes the capsule out of the solid static and kinematic shapes it overlaps: straight up
    /// from walkable ground (so it does not slide down slopes), sideways from walls and steep
    /// slopes (so it does not climb them). With probeOnly, only tells whether walkable ground lies
    /// within |probe| below.
    /// </summary>
    private bool Resolve(ref Vector3 c, ref MoveContext ctx, ref CollisionFlags flags, bool probeOnly, float probe, bool vertical)
    {
        var self = ctx.Self;
        var at = c + new Vector3(0, probe, 0);
        float ext = ctx.Radius + ctx.Skin + 0.01f;
        var box = new JBoundingBox(
            new JVector(at.X - ext, at.Y - ctx.Half - ext, at.Z - ext),
            new JVector(at.X + ext, at.Y + ctx.Half + ext, at.Z + ext));
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        bool any = false;
        // MoveCharacter goes no further for a capsule without its shape
        RigidBodyShape mine = self.Shape ?? throw new InvalidOperationException("physics: a character's move without its capsule");
        JQuaternion myRot = JQuaternion.Identity;
        for (int k = 0; k < candidates.Count; k++)
        {
            if (ColliderShapes.EntryOf(candidates[k]) is not ColliderEntry o) continue;
            var s = (RigidBodyShape)candidates[k];
            if (o == self || o.Dead || o.Trigger || o.Body == null || o.Body == self.Body || o.Body.J == null) continue;
            if (o.Body.IsDynamic) continue;
            JVector pa = at, pb = o.Body.J.Position;
            JQuaternion ob = o.Body.J.Orientation;
            RigidBodyShape other = s;
            if (!NarrowPhase.MprEpa(mine, other, myRot, ob, pa, pb, out _, out JVector jpb, out JVector jn, out float pen)) continue;
            if (!(pen > 1e-5f)) continue;
            Vector3 push = -(Vector3)jn; // moving A against the normal separates it
            Vector3 touch = jpb;
            // while moving up or down, whatever holds the lower hemisphere up is stood on,
            // a step's edge as well as a slope (the character does not slide off)
            bool under = vertical && push.Y > 0.05f && touch.Y < at.Y - ctx.Half;
            if (probeOnly)
            {
                if (push.Y >= ctx.CosSlope || under) { candidates.Clear(); return true; }
                continue;
            }
            any = true;
            if (push.Y >= ctx.CosSlope || under)
            {
                if (push.Y >= ctx.CosSlope || WalkableAt(s, touch, at, ctx.CosSlope)) ctx.Walkable = true;
                float up = MathF.Min(pen / MathF.Max(push.Y, 0.05f), pen * 4f);
                c.Y += up;
                flags |= CollisionFlags.Below;
            }
            else if (push.Y <= -0.7f)
            {
                c += push * pen;
                flags |= CollisionFlags.Above;
            }
            else
            {
                var h = new Vector3(push.X, 0, push.Z);
                float hl = h.Length();
                if (hl < 1e-4f) c += push * pen;
                else
                {
                    h /= hl;
                    c += h * MathF.Min(pen / hl, pen * 4f);
                }
                flags |= CollisionFlags.Sides;
            }
            at = c;
        }
        candidates.Clear();
        return probeOnly ? false : any;
    }

    /// <summary>Whether the surface under an edge or slope contact is walkable (a short ray down just inside it).</summary>
    private static bool WalkableAt(RigidBodyShape s, Vector3 touch, Vector3 axis, float cosSlope)
    {
        var toAxis = new Vector3(axis.X - touch.X, 0, axis.Z - touch.Z);
        float l = toAxis.Length();
        if (l > 1e-5f) toAxis *= 0.02f / l;
        JVector origin = touch + toAxis + new Vector3(0, 0.05f, 0);
        JVector down = new Vector3(0, -1, 0);
        return s.RayCast(origin, down, out JVector n, out float lambda) && lambda <= 0.1f && n.Y >= cosSlope;
    }
}
