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
    // the bounds of everything on a body, for the pass
    private MoverBox[] movers = new MoverBox[64];
    private int moverCount;
    // unions of what the movers and the static solids carry and listen for (whole passes skipped)
    private ulong moverTags, moverListen, staticTags, staticListen;

    /// <summary>Which enumeration the pass uses (tests compare them).</summary>
    internal enum OverlapMode { Grid, AllPairs }
    internal OverlapMode Mode = OverlapMode.Grid;

    /// <summary>Candidate pairs looked at in the last pass.</summary>
    internal int LastCandidates;
    /// <summary>Candidate pairs looked at, volume events found, and overlap passes run so far (diagnostics).</summary>
    public long TotalCandidates { get; private set; }
    public long TotalEvents { get; private set; }
    public long Passes { get; private set; }

    private struct MoverBox
    {
        public ColliderEntry E;
        public Vector3 Min, Max;
        public ulong TagBit, Listen;
        public int Sig, X0, Z0, X1, Z1;
    }

    /// <summary>
    /// Every trigger's bounds against what might touch it (the movers in the grid cells it
    /// covers; for a trigger on a body also the static solids of Jitter's tree), then an exact
    /// overlap test, diffed against the previous step. A pair needs a trigger and a side on a
    /// rigid body or character; colliders of one body never pair with each other; a pair whose
    /// sides' receivers listen for neither side's tag is not looked at. Enter comes on the first
    /// overlapping step, stay on each following step (not on the enter step), exit on the first
    /// step apart.
    /// </summary>
    private void FindOverlaps()
    {
        stamp++;
        events.Clear();
        LastCandidates = 0;
        if (Mode == OverlapMode.AllPairs) AllPairs();
        else GridPass();
        TotalCandidates += LastCandidates;
        TotalEvents += events.Count;
        Passes++;
        pairScratch.Clear();
        pairs.CollectStale(stamp, pairScratch);
        for (int i = 0; i < pairScratch.Count; i++)
        {
            ref var node = ref pairs[pairScratch[i]];
            events.Add(new VolumeEvent(HookMask.VolumeExit, node.A, node.B));
        }
        for (int i = 0; i < pairScratch.Count; i++) pairs.Remove(pairScratch[i]);
    }

    private void GridPass()
    {
        GatherMovers();
        BuildGrid();
        var tree = world.DynamicTree;
        var sink = new EntrySink { Into = found };
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (t.Dead || !t.Trigger || !t.Built || t.Body == null) continue;
            bool onBody = t.OnBody;
            // a mover's pose and filter were worked out when the movers were gathered
            if (!onBody) { WorldPose(t); EnsureFilter(t); }
            if ((t.Listen & moverTags) != 0 || (moverListen & t.TagBit) != 0) QueryMovers(t, onBody);
            if (!onBody || ((t.Listen & staticTags) == 0 && (staticListen & t.TagBit) == 0)) continue;
            // static solids from Jitter's tree (the tree holds only solids; those on bodies are movers)
            found.Clear();
            tree.Query(ref sink, new JBoundingBox(t.BMin, t.BMax));
            for (int k = 0; k < found.Count; k++)
            {
                var o = found[k];
                EnsureFilter(o);
                if (Wanted(t, o)) Consider(t, o, true);
            }
        }
        found.Clear();
    }

    /// <summary>
    /// The plain pass the grid must agree with: every pair of colliders, tested in full, with no
    /// event filter.
    /// </summary>
    private void AllPairs()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            if (a.Dead || !a.Built || a.Body == null) continue;
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (b.Dead || !b.Built || b.Body == null) continue;
                if (!a.Trigger && !b.Trigger) continue;
                if (!a.OnBody && !b.OnBody) continue;
                if (a.Body == b.Body) continue;
                // the trigger first; of two triggers the older
                var (t, o) = a.Trigger && b.Trigger ? (a.Id < b.Id ? (a, b) : (b, a)) : a.Trigger ? (a, b) : (b, a);
                LastCandidates++;
                Track(t, o);
            }
        }
    }

    private static bool Wanted(ColliderEntry a, ColliderEntry b) => (a.Listen & b.TagBit) != 0 || (b.Listen & a.TagBit) != 0;

    /// <summary>One candidate of a trigger: filtered, tested, and diffed against the last step.</summary>
    private void Consider(ColliderEntry t, ColliderEntry o, bool tOnBody)
    {
        if (o == t || o.Dead || o.Body == null) return;
        if (o.Trigger && o.Id < t.Id) return; // two triggers: found once, from the older
        if (!tOnBody && !o.OnBody) return;
        if (o.Body == t.Body) return;
        Track(t, o);
    }

    private void Track(ColliderEntry t, ColliderEntry o)
    {
        if (!Touching(t, o)) return;
        switch (pairs.See(t, o, stamp, out bool swapped))
        {
            case OverlapPairs.Sight.New:
                events.Add(new VolumeEvent(HookMask.VolumeEnter, t, o));
                break;
            case OverlapPairs.Sight.Again:
                // in the order the pair was first found in
                events.Add(swapped ? new VolumeEvent(HookMask.VolumeStay, o, t) : new VolumeEvent(HookMask.VolumeStay, t, o));
                break;
        }
    }

    /// <summary>The bounds of every collider on a rigid body or character, and the unions of their filter bits.</summary>
    private void GatherMovers()
    {
        int n = 0;
        ulong mt = 0, ml = 0, st = 0, sl = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            if (e.Dead || !e.Built || e.Body == null) continue;
            // the step brought every collider's filter up to date (a body changed since: again)
            if (e.FilterBodySerial != e.Body.Serial) EnsureFilter(e);
            if (!e.OnBody)
            {
                if (e.Trigger) continue;
                st |= e.TagBit;
                sl |= e.Listen;
                continue;
            }
            WorldPose(e);
            if (n == movers.Length) Array.Resize(ref movers, n * 2);
            ref var m = ref movers[n];
            m.E = e;
            m.Min = e.BMin;
            m.Max = e.BMax;
            m.TagBit = e.TagBit;
            m.Listen = e.Listen;
            m.Sig = e.Sig;
            mt |= e.TagBit;
            ml |= e.Listen;
            n++;
        }
        // the slots past the count let go of their colliders (every field is written again on reuse)
        for (int i = n; i < moverCount; i++) movers[i] = default;
        moverCount = n;
        moverTags = mt; moverListen = ml; staticTags = st; staticListen = sl;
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
                        // a box along the world axes is its own bounds: one holding the other's
                        // bounds overlaps it (a zone and the parts of everything inside it)
                        if (a.Aligned && Holds(a, b) || b.Aligned && Holds(b, a)) return true;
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

    /// <summary>Whether the bounds of <paramref name="inner"/> lie within those of <paramref name="outer"/>.</summary>
    private static bool Holds(ColliderEntry outer, ColliderEntry inner) =>
        inner.BMin.X >= outer.BMin.X && inner.BMin.Y >= outer.BMin.Y && inner.BMin.Z >= outer.BMin.Z &&
        inner.BMax.X <= outer.BMax.X && inner.BMax.Y <= outer.BMax.Y && inner.BMax.Z <= outer.BMax.Z;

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
        BodyPose(e.LiveBody, out var p, out var q);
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
                e.Aligned = Vector3.Abs(e.WAxisX) == Vector3.UnitX && Vector3.Abs(e.WAxisY) == Vector3.UnitY && Vector3.Abs(e.WAxisZ) == Vector3.UnitZ;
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
        if (a.Shape == null || b.Shape == null || a.Body?.J == null || b.Body?.J == null) return false;
        JQuaternion oa = a.Body.J.Orientation, ob = b.Body.J.Orientation;
        JVector pa = a.Body.J.Position, pb = b.Body.J.Position;
        RigidBodyShape sa = a.Shape, sb = b.Shape;
        return NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb);
    }
}
