using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Cinderhold.Engine;

// Trigger volumes: our own overlap pass (Jitter never sees triggers), diffed step to step.
public sealed partial class PhysicsWorld
{
    private readonly OverlapPairs pairs = new();
    private readonly List<int> pairScratch = new();
    private readonly List<ColliderEntry> found = new();
    private int stamp;
    // the bounds of everything on a body, sorted by lowest x, for the pass
    private MoverBox[] movers = new MoverBox[64];
    private float[] moverKeys = new float[64];
    private int moverCount;
    private float moverMaxWidth;

    /// <summary>
    /// Every trigger's bounds against what might touch it (a static trigger against the bounds of
    /// everything that moves, a trigger on a body against the tree), then an exact overlap test,
    /// diffed against the previous step. A pair needs a trigger and a side on a rigid body or character; colliders
    /// of one body never pair with each other. Enter comes on the first overlapping step, stay
    /// on each following step (not on the enter step), exit on the first step apart.
    /// </summary>
    private void FindOverlaps()
    {
        stamp++;
        events.Clear();
        GatherMovers();
        var tree = world.DynamicTree;
        var sink = new EntrySink { Into = found };
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (t.Dead || !t.Trigger || !t.Built || t.Body == null) continue;
            WorldPose(t);
            Vector3 min = t.BMin, max = t.BMax;
            bool onBody = t.OnBody;
            // what moves: the movers sorted by their lowest x whose bounds meet the trigger's
            for (int k = LowerBound(min.X - moverMaxWidth); k < moverCount && moverKeys[k] <= max.X; k++)
            {
                ref var m = ref movers[k];
                if (m.Max.X < min.X || m.Min.Y > max.Y || m.Max.Y < min.Y || m.Min.Z > max.Z || m.Max.Z < min.Z) continue;
                var o = m.E;
                // a static trigger and a moving one: found once, from the older
                if (!onBody && o.Trigger && o.Id < t.Id) Consider(o, t, true);
                else Consider(t, o, onBody);
            }
            if (!onBody) continue;
            // static solids from Jitter's tree (the tree holds only solids; those on bodies are movers)
            found.Clear();
            tree.Query(ref sink, new JBoundingBox(min, max));
            for (int k = 0; k < found.Count; k++) Consider(t, found[k], true);
        }
        found.Clear();

        pairScratch.Clear();
        pairs.CollectStale(stamp, pairScratch);
        for (int i = 0; i < pairScratch.Count; i++)
        {
            ref var node = ref pairs[pairScratch[i]];
            events.Add(new VolumeEvent(HookMask.VolumeExit, node.A, node.B));
        }
        for (int i = 0; i < pairScratch.Count; i++) pairs.Remove(pairScratch[i]);
    }

    /// <summary>One candidate of a trigger: filtered, tested, and diffed against the last step.</summary>
    private void Consider(ColliderEntry t, ColliderEntry o, bool tOnBody)
    {
        if (o == t || o.Dead || o.Body == null) return;
        if (o.Trigger && o.Id < t.Id) return; // two triggers: found once, from the older
        if (!tOnBody && !o.OnBody) return;
        if (o.Body == t.Body) return;
        if (!Touching(t, o)) return;
        int n = pairs.FindOrAdd(t, o, out bool existed);
        ref var node = ref pairs[n];
        if (!existed) events.Add(new VolumeEvent(HookMask.VolumeEnter, t, o));
        else if (node.Stamp != stamp) events.Add(new VolumeEvent(HookMask.VolumeStay, node.A, node.B));
        node.Stamp = stamp;
    }

    private struct MoverBox
    {
        public ColliderEntry E;
        public Vector3 Min, Max;
    }

    /// <summary>The bounds of every collider on a rigid body or character, sorted by lowest x.</summary>
    private void GatherMovers()
    {
        int n = 0;
        float widest = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            if (e.Dead || !e.Built || e.Body == null || !e.OnBody) continue;
            WorldPose(e);
            if (n == movers.Length)
            {
                Array.Resize(ref movers, n * 2);
                Array.Resize(ref moverKeys, n * 2);
            }
            movers[n] = new MoverBox { E = e, Min = e.BMin, Max = e.BMax };
            moverKeys[n] = e.BMin.X;
            float w = e.BMax.X - e.BMin.X;
            if (w > widest) widest = w;
            n++;
        }
        Array.Sort(moverKeys, movers, 0, n);
        for (int i = n; i < moverCount; i++) movers[i].E = null;
        moverCount = n;
        moverMaxWidth = widest;
    }

    /// <summary>First mover whose lowest x is at or above <paramref name="x"/>.</summary>
    private int LowerBound(float x)
    {
        int lo = 0, hi = moverCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (moverKeys[mid] < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Collects the static colliders of a tree query (a struct, so the query calls it directly).</summary>
    private struct EntrySink : ISink<IDynamicTreeProxy>
    {
        public List<ColliderEntry> Into;

        public void Add(in IDynamicTreeProxy proxy)
        {
            var e = ColliderShapes.EntryOf(proxy);
            if (e != null && e.Body != null && !e.OnBody) Into.Add(e);
        }
    }

    /// <summary>
    /// Whether two colliders' solids overlap: worked out directly for boxes, spheres and
    /// capsules against boxes and spheres, by Jitter's general test otherwise.
    /// </summary>
    private bool Touching(ColliderEntry a, ColliderEntry b)
    {
        if (a.Kind == SolidKind.Other || b.Kind == SolidKind.Other) return Overlaps(a, b);
        WorldPose(a);
        WorldPose(b);
        if (b.Kind == SolidKind.Box && a.Kind != SolidKind.Box) (a, b) = (b, a);
        else if (b.Kind == SolidKind.Sphere && a.Kind == SolidKind.Capsule) (a, b) = (b, a);
        switch (a.Kind)
        {
            case SolidKind.Box:
                switch (b.Kind)
                {
                    case SolidKind.Box:
                        return ShapeOverlap.BoxBox(a.WCentre, a.WAxisX, a.WAxisY, a.WAxisZ, a.Half, b.WCentre, b.WAxisX, b.WAxisY, b.WAxisZ, b.Half);
                    case SolidKind.Sphere:
                        return ShapeOverlap.SegmentBoxDistanceSquared(BoxLocal(a, b.WCentre), Vector3.Zero, a.Half) <= b.Radius * b.Radius;
                    default:
                    {
                        var p0 = b.WCentre - b.WAxisY * b.HalfSegment;
                        var d = b.WAxisY * (2f * b.HalfSegment);
                        var l0 = BoxLocal(a, p0);
                        var ld = new Vector3(Vector3.Dot(d, a.WAxisX), Vector3.Dot(d, a.WAxisY), Vector3.Dot(d, a.WAxisZ));
                        return ShapeOverlap.SegmentBoxDistanceSquared(l0, ld, a.Half) <= b.Radius * b.Radius;
                    }
                }
            case SolidKind.Sphere:
            {
                float r = a.Radius + b.Radius;
                if (b.Kind == SolidKind.Sphere) return Vector3.DistanceSquared(a.WCentre, b.WCentre) <= r * r;
                var p0 = b.WCentre - b.WAxisY * b.HalfSegment;
                var d = b.WAxisY * (2f * b.HalfSegment);
                return ShapeOverlap.PointSegmentDistanceSquared(a.WCentre, p0, d) <= r * r;
            }
            default:
            {
                // two capsules
                float r = a.Radius + b.Radius;
                var pa = a.WCentre - a.WAxisY * a.HalfSegment;
                var pb = b.WCentre - b.WAxisY * b.HalfSegment;
                return ShapeOverlap.SegmentSegmentDistanceSquared(pa, a.WAxisY * (2f * a.HalfSegment), pb, b.WAxisY * (2f * b.HalfSegment)) <= r * r;
            }
        }
    }

    private static Vector3 BoxLocal(ColliderEntry box, Vector3 p)
    {
        var d = p - box.WCentre;
        return new Vector3(Vector3.Dot(d, box.WAxisX), Vector3.Dot(d, box.WAxisY), Vector3.Dot(d, box.WAxisZ));
    }

    /// <summary>The collider's world centre and axes, once per pass.</summary>
    private void WorldPose(ColliderEntry e)
    {
        if (e.Pose == stamp) return;
        e.Pose = stamp;
        BodyPose(e.Body, out var p, out var q);
        if (e.ShapePos != Vector3.Zero) p += Vector3.Transform(e.ShapePos, q);
        if (e.ShapeRot != Quaternion.Identity) q *= e.ShapeRot;
        e.WCentre = p;
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        e.WAxisX = new Vector3(1f - 2f * (y * y + z * z), 2f * (x * y + w * z), 2f * (x * z - w * y));
        e.WAxisY = new Vector3(2f * (x * y - w * z), 1f - 2f * (x * x + z * z), 2f * (y * z + w * x));
        e.WAxisZ = new Vector3(2f * (x * z + w * y), 2f * (y * z - w * x), 1f - 2f * (x * x + y * y));
        Vector3 ext;
        switch (e.Kind)
        {
            case SolidKind.Box:
                ext = Vector3.Abs(e.WAxisX) * e.Half.X + Vector3.Abs(e.WAxisY) * e.Half.Y + Vector3.Abs(e.WAxisZ) * e.Half.Z;
                break;
            case SolidKind.Capsule:
                ext = Vector3.Abs(e.WAxisY) * e.HalfSegment + new Vector3(e.Radius);
                break;
            default:
                ext = new Vector3(e.Radius);
                break;
        }
        e.BMin = p - ext;
        e.BMax = p + ext;
    }

    private static bool Overlaps(ColliderEntry a, ColliderEntry b)
    {
        if (a.Shape == null || b.Shape == null || a.Body.J == null || b.Body.J == null) return false;
        JQuaternion oa = a.Body.J.Orientation, ob = b.Body.J.Orientation;
        JVector pa = a.Body.J.Position, pb = b.Body.J.Position;
        RigidBodyShape sa = a.Shape, sb = b.Shape;
        return NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb);
    }
}
