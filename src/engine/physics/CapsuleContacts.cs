using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cinderhold.Engine;

/// <summary>
/// Jitter hands every pair of solids whose bounds meet to its general convex test, which in a
/// crowd is nearly all zombies: capsule against capsule, and capsule against the ground and
/// walls. Two capsules get their contact here in closed form, from the nearest points of their
/// axes; a capsule and a box plainly apart are set aside by an exact distance. Every other
/// pair goes on to Jitter's own test.
/// </summary>
internal sealed class CapsuleContacts : IBroadPhaseFilter
{
    private readonly World world;

    /// <summary>Capsule pairs this filter worked out itself (diagnostics and tests).</summary>
    public long CapsulePairs;

    public CapsuleContacts(World world) => this.world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        bool capsuleA = AsCapsule(proxyA, out var sA, out var capA);
        bool capsuleB = AsCapsule(proxyB, out var sB, out var capB);
        if (capsuleA == capsuleB)
            return !capsuleA || CapsulePair(sA, capA, sB, capB);
        return capsuleA ? CapsuleBox(sA, capA, proxyB) : CapsuleBox(sB, capB, proxyA);
    }

    /// <summary>Two capsules: the contact made here (false: Jitter need not test them).</summary>
    private bool CapsulePair(RigidBodyShape sA, CapsuleShape capA, RigidBodyShape sB, CapsuleShape capB)
    {
        // the order Jitter's own test puts a pair in, so an arbiter is keyed alike either way
        if (sB.ShapeId < sA.ShapeId) { (sA, sB) = (sB, sA); (capA, capB) = (capB, capA); }
        var bodyA = sA.RigidBody;
        var bodyB = sB.RigidBody;
        if (bodyA == null || bodyB == null) return true;
        // Jitter asks this filter in its swept test too, which must not register anything; swept
        // bodies and extra contact points are left to Jitter
        if (bodyA.EnableCcd || bodyB.EnableCcd || world.EnableAuxiliaryContactPoints) return true;
        ref RigidBodyData a = ref bodyA.Data;
        ref RigidBodyData b = ref bodyB.Data;
        // the pairs Jitter's test skips before testing anything
        if (!a.IsActive && !b.IsActive) return false;
        if (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic) return false;

        CapsulePairs++;
        Axis(sA, capA, a.Position, a.Orientation, out var startA, out var dirA);
        Axis(sB, capB, b.Position, b.Orientation, out var startB, out var dirB);
        if (!Contact(startA, dirA, capA.Radius, startB, dirB, capB.Radius, out var pointA, out var pointB, out var normal, out float penetration))
            return false;
        var filter = world.NarrowPhaseFilter;
        if (filter != null && !filter.Filter(sA, sB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        world.RegisterContact(sA.ShapeId, sB.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        return false;
    }

    /// <summary>
    /// A capsule and a box: set aside here when plainly apart (a zombie walking on the ground
    /// box, a wall it passes), else left to Jitter's test for the contact itself.
    /// </summary>
    private static bool CapsuleBox(RigidBodyShape sCap, CapsuleShape capsule, IDynamicTreeProxy other)
    {
        if (!AsBox(other, out var sBox, out var box)) return true;
        var capBody = sCap.RigidBody;
        var boxBody = sBox.RigidBody;
        if (capBody == null || boxBody == null || capBody.EnableCcd || boxBody.EnableCcd) return true;
        ref RigidBodyData c = ref capBody.Data;
        ref RigidBodyData b = ref boxBody.Data;
        if (!c.IsActive && !b.IsActive) return false;
        if (c.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic) return false;

        Axis(sCap, capsule, c.Position, c.Orientation, out var start, out var dir);
        var centre = b.Position;
        var turn = JMatrix.Identity;
        if (sBox is TransformedShape t)
        {
            centre += JVector.Transform(t.Translation, b.Orientation);
            turn = t.Transformation;
        }
        return !Apart(start, dir, capsule.Radius, centre, b.Orientation, turn, box.Size * 0.5f);
    }

    /// <summary>
    /// Whether a capsule (its axis from start along dir) is further than a hair from a box of
    /// half extents half, centred at centre and turned by orientation after turn.
    /// </summary>
    internal static bool Apart(in JVector start, in JVector dir, float radius, in JVector centre, in JQuaternion orientation, in JMatrix turn, in JVector half)
    {
        var localStart = JVector.TransposedTransform(JVector.ConjugatedTransform(start - centre, orientation), turn);
        var localDir = JVector.TransposedTransform(JVector.ConjugatedTransform(dir, orientation), turn);
        float reach = radius + ApartMargin;
        return ShapeOverlap.SegmentBoxDistanceSquared(localStart, localDir, half) > reach * reach;
    }

    /// <summary>
    /// How far beyond touching a capsule and a box still go to Jitter's test: its convex test
    /// works to a tolerance, so a pair this close is its to call.
    /// </summary>
    private const float ApartMargin = 1e-3f;

    private static bool AsCapsule(IDynamicTreeProxy proxy, out RigidBodyShape shape, out CapsuleShape capsule) => Ours(proxy, out shape, out capsule);

    private static bool AsBox(IDynamicTreeProxy proxy, out RigidBodyShape shape, out BoxShape box) => Ours(proxy, out shape, out box);

    /// <summary>
    /// A shape of ours of Jitter's kind <typeparamref name="T"/>: plain at its body's origin, or
    /// placed within its body (a turn and a shift, never a stretch, so the closed forms hold).
    /// </summary>
    private static bool Ours<T>(IDynamicTreeProxy proxy, out RigidBodyShape shape, out T inner) where T : RigidBodyShape
    {
        if (proxy is ColliderShape { OriginalShape: T wrapped } placed)
        {
            shape = placed; inner = wrapped;
            return true;
        }
        if (proxy is T plain and (ColliderCapsule or ColliderBox or ColliderSphere))
        {
            shape = plain; inner = plain;
            return true;
        }
        shape = null!; inner = null!;
        return false;
    }

    /// <summary>The capsule's axis in world space: one end and the vector to the other.</summary>
    private static void Axis(RigidBodyShape shape, CapsuleShape capsule, in JVector position, in JQuaternion orientation, out JVector start, out JVector dir)
    {
        var half = new JVector(0f, capsule.Length * 0.5f, 0f);
        var centre = JVector.Zero;
        if (shape is TransformedShape t)
        {
            half = JVector.Transform(half, t.Transformation);
            centre = t.Translation;
        }
        centre = JVector.Transform(centre, orientation) + position;
        half = JVector.Transform(half, orientation);
        start = centre - half;
        dir = half * 2f;
    }

    /// <summary>
    /// Two capsules' contact: the deepest point of each inside the other and the normal from A
    /// toward B (moving B along it separates them), or false when they are apart.
    /// </summary>
    internal static bool Contact(in JVector startA, in JVector dirA, float radiusA, in JVector startB, in JVector dirB, float radiusB,
        out JVector pointA, out JVector pointB, out JVector normal, out float penetration)
    {
        ClosestPoints(startA, dirA, startB, dirB, out var onA, out var onB);
        var gap = onB - onA;
        float reach = radiusA + radiusB;
        float distSq = gap.LengthSquared();
        if (distSq > reach * reach)
        {
            pointA = pointB = normal = JVector.Zero;
            penetration = 0f;
            return false;
        }
        float dist = MathF.Sqrt(distSq);
        if (dist > 1e-6f) normal = gap * (1f / dist);
        else normal = Across(dirA, startB + dirB * 0.5f - (startA + dirA * 0.5f));
        pointA = onA + normal * radiusA;
        pointB = onB - normal * radiusB;
        penetration = reach - dist;
        return true;
    }

    /// <summary>
    /// The nearest points of two segments. Parallel segments have a stretch of nearest points;
    /// the middle of their common stretch is taken, so two capsules standing side by side push
    /// at mid-height rather than at one end.
    /// </summary>
    internal static void ClosestPoints(in JVector p0, in JVector d0, in JVector p1, in JVector d1, out JVector onA, out JVector onB)
    {
        const float Tiny = 1e-12f;
        var r = p0 - p1;
        float a = d0.LengthSquared(), e = d1.LengthSquared(), f = JVector.Dot(d1, r);
        float s, t;
        if (a <= Tiny && e <= Tiny) { s = 0f; t = 0f; }
        else if (a <= Tiny) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = JVector.Dot(d0, r);
            if (e <= Tiny) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = JVector.Dot(d0, d1), denom = a * e - b * b;
                if (denom <= 1e-6f * a * e)
                {
                    // parallel: the middle of the stretch of A that lies beside B
                    float u0 = -c / a, u1 = (b - c) / a;
                    float lo = Math.Clamp(MathF.Min(u0, u1), 0f, 1f), hi = Math.Clamp(MathF.Max(u0, u1), 0f, 1f);
                    s = 0.5f * (lo + hi);
                    t = Math.Clamp((b * s + f) / e, 0f, 1f);
                    s = Math.Clamp((b * t - c) / a, 0f, 1f);
                }
                else
                {
                    s = Math.Clamp((b * f - c * e) / denom, 0f, 1f);
                    t = (b * s + f) / e;
                    if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                    else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
                }
            }
        }
        onA = p0 + d0 * s;
        onB = p1 + d1 * t;
    }

    /// <summary>A unit direction across the axis, toward the offset where it can be (axes that cross).</summary>
    private static JVector Across(in JVector axis, in JVector offset)
    {
        float a = axis.LengthSquared();
        var side = a > 1e-12f ? offset - axis * (JVector.Dot(offset, axis) / a) : offset;
        if (side.LengthSquared() > 1e-12f) return JVector.Normalize(side);
        // any direction square to the axis
        var pick = MathF.Abs(axis.X) < 0.9f ? JVector.UnitX : JVector.UnitZ;
        side = JVector.Cross(axis, pick);
        return side.LengthSquared() > 1e-12f ? JVector.Normalize(side) : JVector.UnitX;
    }
}
