using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cinderhold.Engine;

/// <summary>
/// The scene's physics on a Jitter2 world. Transforms stay the truth for the game: before each
/// step, what the game moved is carried into Jitter (static and kinematic colliders follow their
/// transforms, a moved dynamic body is teleported); after the step dynamic bodies write their
/// poses back. Solid collisions and contacts come from Jitter; trigger volumes come from our own
/// overlap pass, because Jitter has no trigger flag and skips pairs without a dynamic body.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Scene scene;
    public Vector3 Gravity = new(0, -9.81f, 0);

    private readonly World world;
    private readonly List<BodyEntry> bodies = new();
    private readonly List<ColliderEntry> colliders = new();
    private readonly Dictionary<ulong, ColliderEntry> byShapeId = new();
    // overlap pairs by key, each a node of pairNodes, threaded onto both colliders' lists
    private readonly Dictionary<long, int> pairs = new();
    private PairState[] pairNodes = new PairState[64];
    private int pairNodesUsed;
    private int pairFree = -1;
    private readonly List<int> pairScratch = new();
    private readonly List<VolumeEvent> events = new();
    private readonly List<(ColliderEntry a, ColliderEntry b)> contacts = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<ColliderEntry> found = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<ColliderEntry> entryScratch = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private int rayMask;
    private int nextId;
    private int stamp;
    private bool disposed;
    private bool needsCompact;

    /// <summary>A kinematic body that jumps further than this in one step is teleported, not swept.</summary>
    private const float TeleportDistance = 2f;

    private struct PairState
    {
        public ColliderEntry A, B;
        public long Key;
        public int Stamp;
        // neighbours in A's and in B's list of pairs (-1: none); NextA also links the free nodes
        public int PrevA, NextA, PrevB, NextB;
    }

    private readonly struct VolumeEvent
    {
        public readonly HookMask Hook;
        public readonly ColliderEntry A, B;
        public VolumeEvent(HookMask hook, ColliderEntry a, ColliderEntry b) { Hook = hook; A = a; B = b; }
    }

    /// <summary>Keeps trigger shapes out of Jitter's collision response.</summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => !IsTrigger(a) && !IsTrigger(b);
    }

    // triggers are always wrapped shapes, so one type test tells them
    private static bool IsTrigger(IDynamicTreeProxy p) => p is ColliderShape s && s.Entry.Trigger;

    /// <summary>
    /// The tree's pair filter: besides Jitter's own rule (no pairs within one body), triggers never
    /// enter the broad phase's pair list, so the narrow phase does not walk past them every step.
    /// </summary>
    private static bool TreePairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b) && !IsTrigger(a) && !IsTrigger(b);

    public PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World
        {
            // sleeping bodies would stop reporting volumes they rest in
            AllowDeactivation = false,
            // our step is 1/50 s; Jitter is tuned for steps of 1/60 s or less
            SubstepCount = 1,
            // the extra contact points Jitter adds between flat faces cost a fifth of its step;
            // with contacts kept between steps, stacks of boxes stand at least as still without
            EnableAuxiliaryContactPoints = false,
            BroadPhaseFilter = new TriggerFilter(),
        };
        world.DynamicTree.Filter = TreePairFilter;
        rayFilter = RayFilter;
    }

    /// <summary>The Jitter world underneath (benchmarks and diagnostics).</summary>
    internal World Jitter => world;

    /// <summary>Number of Jitter bodies (tests and diagnostics).</summary>
    internal int BodyCount => world.RigidBodies.Count - 1;

    // ---- colliders ------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (disposed || scene.tearingDown) return;
        if (c.physicsHandle is ColliderEntry old && !old.Dead) return;
        var e = new ColliderEntry { C = c, Id = ++nextId };
        c.physicsHandle = e;
        colliders.Add(e);
        BodyEntry body;
        if (c is CharacterController cc) body = CreateCharacterBody(cc);
        else body = BodyFor(c.Owner) ?? CreateStaticBody(c.Owner, jitter: !c.isTrigger);
        Attach(e, body);
    }

    internal void RemoveCollider(Collider c)
    {
        if (disposed || scene.tearingDown) return;
        if (c.physicsHandle is not ColliderEntry e || e.Dead) return;
        DropCollider(e);
    }

    /// <summary>
    /// The collider leaves the world. Its overlaps end without an exit: a collider that comes
    /// back while still overlapping gets an enter again.
    /// </summary>
    private void DropCollider(ColliderEntry e)
    {
        e.Dead = true;
        Detach(e);
        needsCompact = true;
        while (e.FirstPair >= 0) RemovePair(e.FirstPair);
    }

    private int AddPair(long key, ColliderEntry a, ColliderEntry b)
    {
        int n = pairFree;
        if (n >= 0) pairFree = pairNodes[n].NextA;
        else
        {
            if (pairNodesUsed == pairNodes.Length) Array.Resize(ref pairNodes, pairNodesUsed * 2);
            n = pairNodesUsed++;
        }
        ref var node = ref pairNodes[n];
        node.A = a;
        node.B = b;
        node.Key = key;
        node.PrevA = node.PrevB = -1;
        node.NextA = a.FirstPair;
        node.NextB = b.FirstPair;
        if (a.FirstPair >= 0) SetPrev(a.FirstPair, a, n);
        if (b.FirstPair >= 0) SetPrev(b.FirstPair, b, n);
        a.FirstPair = n;
        b.FirstPair = n;
        return n;
    }

    private void RemovePair(int n)
    {
        ref var node = ref pairNodes[n];
        pairs.Remove(node.Key);
        Unthread(node.A, node.PrevA, node.NextA);
        Unthread(node.B, node.PrevB, node.NextB);
        node.A = node.B = null;
        node.NextA = pairFree;
        pairFree = n;
    }

    /// <summary>Takes a node out of one collider's list, given its neighbours there.</summary>
    private void Unthread(ColliderEntry e, int prev, int next)
    {
        if (prev >= 0) SetNext(prev, e, next);
        else e.FirstPair = next;
        if (next >= 0) SetPrev(next, e, prev);
    }

    private void SetPrev(int n, ColliderEntry e, int prev)
    {
        ref var node = ref pairNodes[n];
        if (node.A == e) node.PrevA = prev;
        else node.PrevB = prev;
    }

    private void SetNext(int n, ColliderEntry e, int next)
    {
        ref var node = ref pairNodes[n];
        if (node.A == e) node.NextA = next;
        else node.NextB = next;
    }

    /// <summary>The nearest live rigid body on the object or an ancestor, or null.</summary>
    private static BodyEntry BodyFor(SceneObject o)
    {
        for (; o != null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.live && rb.physicsHandle is BodyEntry be && !be.Dead) return be;
        }
        return null;
    }

    private void Attach(ColliderEntry e, BodyEntry body)
    {
        e.Body = body;
        body.Colliders.Add(e);
        BuildShape(e);
        body.MassDirty = true;
    }

    private void Detach(ColliderEntry e)
    {
        var body = e.Body;
        if (body == null) return;
        RemoveShape(e);
        body.Colliders.Remove(e);
        body.MassDirty = true;
        e.Body = null;
        // a static collider and a character capsule each own their Jitter body
        if (body.Kind != BodyKind.Rigid) KillBody(body);
    }

    private void MoveToBody(ColliderEntry e, BodyEntry target)
    {
        Detach(e);
        Attach(e, target ?? CreateStaticBody(e.C.Owner, jitter: !e.C.isTrigger));
    }

    // ---- bodies ---------------------------------------------------------------------------

    internal void AddBody(RigidBody rb)
    {
        if (disposed || scene.tearingDown) return;
        if (rb.physicsHandle is BodyEntry old && !old.Dead) return;
        var t = rb.Owner.Transform;
        var be = new BodyEntry { Kind = BodyKind.Rigid, Rb = rb, Obj = rb.Owner };
        be.LastPos = t.Position;
        be.LastRot = t.Rotation;
        be.LastVel = rb.velocity;
        be.LastAngVel = rb.angularVelocity;
        bodies.Add(be);
        // a kinematic body gets its Jitter body with its first solid: one that carries only
        // triggers is seen by the overlap pass alone (a zombie's head volume)
        if (!rb.isKinematic) CreateRigidJitterBody(be, t.Position, t.Rotation);
        rb.physicsHandle = be;

        // colliders below that were static (or on a farther body) now belong to this one
        colliderScratch.Clear();
        rb.Owner.GetComponentsInChildren(colliderScratch, includeInactive: true);
        for (int i = 0; i < colliderScratch.Count; i++) Rehome(colliderScratch[i]);
        colliderScratch.Clear();
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (disposed || scene.tearingDown) return;
        if (rb.physicsHandle is not BodyEntry be || be.Dead) return;
        be.Dead = true;
        entryScratch.Clear();
        entryScratch.AddRange(be.Colliders);
        for (int i = 0; i < entryScratch.Count; i++)
        {
            var e = entryScratch[i];
            // an object going away takes its colliders with it; a body switched off alone
            // leaves its colliders to the next body up, or static
            if (!e.C.live || !e.C.Owner.activeInHierarchy) DropCollider(e);
            else MoveToBody(e, BodyFor(e.C.Owner));
        }
        entryScratch.Clear();
        KillBody(be);
    }

    private void Rehome(Collider c)
    {
        if (c is CharacterController) return;
        if (c.physicsHandle is not ColliderEntry e || e.Dead || e.Body == null) return;
        var want = BodyFor(c.Owner);
        if (want == e.Body || (want == null && e.Body.Kind == BodyKind.Static)) return;
        MoveToBody(e, want);
    }

    /// <summary>
    /// The body of a collider on an object without a rigid body. A static trigger gets no Jitter
    /// body: only the overlap pass looks at it, so it stays out of Jitter's tree, where every
    /// moving body would otherwise re-check pairs against it.
    /// </summary>
    private BodyEntry CreateStaticBody(SceneObject o, bool jitter)
    {
        var t = o.Transform;
        var be = new BodyEntry { Kind = BodyKind.Static, Obj = o };
        if (jitter) be.J = NewJitterBody(be, t.Position, t.Rotation, MotionType.Static);
        else
        {
            be.LastPos = t.Position;
            be.LastRot = t.Rotation;
        }
        bodies.Add(be);
        return be;
    }

    /// <summary>A body that was made for triggers only gets its Jitter body once a solid joins it.</summary>
    private void EnsureJitterBody(BodyEntry be)
    {
        if (be.J != null || be.Kind == BodyKind.Character) return;
        var t = be.Obj.Transform;
        if (be.Kind == BodyKind.Static) be.J = NewJitterBody(be, t.Position, t.Rotation, MotionType.Static);
        else CreateRigidJitterBody(be, t.Position, t.Rotation);
    }

    private void CreateRigidJitterBody(BodyEntry be, Vector3 pos, Quaternion rot)
    {
        var rb = be.Rb;
        var j = NewJitterBody(be, pos, rot, rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic);
        be.J = j;
        j.AffectedByGravity = rb.useGravity;
        j.Damping = (0f, 0f);
        if (!rb.isKinematic)
        {
            j.Velocity = rb.velocity;
            j.AngularVelocity = rb.angularVelocity;
        }
        // the settings and mass are applied afresh at the next step
        be.SettingsApplied = false;
        be.MassDirty = true;
        Subscribe(be);
    }

    /// <summary>Where the body stands for the overlap pass: Jitter's pose, or for a body of triggers only its last synced one.</summary>
    private static void BodyPose(BodyEntry be, out Vector3 p, out Quaternion q)
    {
        if (be.J != null) { p = be.J.Position; q = be.J.Orientation; }
        else { p = be.LastPos; q = be.LastRot; }
    }

    private BodyEntry CreateCharacterBody(CharacterController cc)
    {
        var be = new BodyEntry { Kind = BodyKind.Character, Cc = cc, Obj = cc.Owner };
        be.J = NewJitterBody(be, CharacterCentre(cc), Quaternion.Identity, MotionType.Kinematic);
        be.J.AffectedByGravity = false;
        bodies.Add(be);
        Subscribe(be);
        return be;
    }

    private JBody NewJitterBody(BodyEntry be, Vector3 pos, Quaternion rot, MotionType type)
    {
        SafeNewPose(be, ref pos, ref rot);
        var j = world.CreateRigidBody();
        j.Tag = be;
        j.MotionType = type;
        j.Position = pos;
        j.Orientation = rot;
        be.LastPos = pos;
        be.LastRot = rot;
        return j;
    }

    private void Subscribe(BodyEntry be)
    {
        var j = be.J;
        be.OnBeginCollide = arb => OnBeginCollide(arb, j);
        j.BeginCollide += be.OnBeginCollide;
    }

    private void KillBody(BodyEntry be)
    {
        be.Dead = true;
        needsCompact = true;
        if (be.J == null) return;
        for (int i = be.Colliders.Count - 1; i >= 0; i--) RemoveShape(be.Colliders[i]);
        if (be.OnBeginCollide != null) be.J.BeginCollide -= be.OnBeginCollide;
        world.Remove(be.J);
        be.J = null;
    }

    // ---- shapes ---------------------------------------------------------------------------

    private void RemoveShape(ColliderEntry e)
    {
        e.Built = false;
        if (e.Shape == null) return;
        byShapeId.Remove(e.Shape.ShapeId);
        if (e.Body?.J != null) e.Body.J.RemoveShape(e.Shape, MassInertiaUpdateMode.Preserve);
        e.Shape = null;
    }

    private void BuildShape(ColliderEntry e)
    {
        if (!UsableShape(e)) return;
        RemoveShape(e);
        ShapeParams(e, out e.RelPos, out e.RelRot, out e.Scale, out e.Dims);
        e.Trigger = e.C is not CharacterController && e.C.isTrigger;
        SolidParams(e, out var size, out var axisRot);
        e.ShapePos = e.RelPos;
        e.ShapeRot = e.RelRot * axisRot;
        e.Built = true;
        e.Body.MassDirty = true;
        // triggers never meet Jitter: the overlap pass tests them from the numbers above
        if (e.Trigger) return;
        EnsureJitterBody(e.Body);
        RigidBodyShape shape;
        if (!e.Trigger && e.ShapePos == Vector3.Zero && e.ShapeRot == Quaternion.Identity)
        {
            shape = e.Kind switch
            {
                SolidKind.Box => new ColliderBox(size, e),
                SolidKind.Capsule => new ColliderCapsule(e.Radius, e.HalfSegment * 2f, e),
                _ => new ColliderSphere(e.Radius, e),
            };
        }
        else
        {
            RigidBodyShape inner = e.Kind switch
            {
                SolidKind.Box => new BoxShape(size),
                SolidKind.Capsule => new CapsuleShape(e.Radius, e.HalfSegment * 2f),
                _ => new SphereShape(e.Radius),
            };
            var linear = JMatrix.CreateFromQuaternion(e.ShapeRot);
            JVector translation = e.ShapePos;
            shape = new ColliderShape(inner, translation, linear, e);
        }
        e.Body.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
        e.Shape = shape;
        byShapeId[shape.ShapeId] = e;
        e.Body.MassDirty = true;
    }

    /// <summary>
    /// The collider's pose in its body's frame (the body object's world position and rotation,
    /// without scale), its world scale, and its size numbers. Worked out from local transforms
    /// up the chain, so an unmoved part gives bit-identical numbers every step.
    /// </summary>
    private static void ShapeParams(ColliderEntry e, out Vector3 relPos, out Quaternion relRot, out Vector3 scale, out Vector4 dims)
    {
        var c = e.C;
        var owner = c.Owner;
        var ls = owner.Transform.LossyScale;
        scale = new Vector3(MathF.Abs(ls.X), MathF.Abs(ls.Y), MathF.Abs(ls.Z));
        if (c is CharacterController cc)
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
            dims = Dims(cc);
            return;
        }
        var bodyObj = e.Body.Obj;
        var p = c.center;
        var r = Quaternion.Identity;
        for (var o = owner; o != null && o != bodyObj; o = o.parent)
        {
            var t = o.Transform;
            p = t.localPositionValue + Vector3.Transform(p * t.localScaleValue, t.localRotationValue);
            r = t.localRotationValue * r;
        }
        relPos = p * bodyObj.Transform.LossyScale;
        relRot = r;
        dims = Dims(c);
    }

    /// <summary>The collider's own size numbers.</summary>
    private static Vector4 Dims(Collider c) => c switch
    {
        CharacterController cc => new Vector4(cc.radius, cc.height, 1, 0),
        BoxCollider b => new Vector4(b.size, 0),
        SphereCollider s => new Vector4(s.radius, 0, 0, 0),
        CapsuleCollider k => new Vector4(k.radius, k.height, k.direction, 0),
        _ => Vector4.Zero,
    };

    /// <summary>Whether the object or an ancestor moved, turned, scaled or changed parent after the tick.</summary>
    private static bool MovedSince(SceneObject o, long tick)
    {
        for (; o != null; o = o.parent)
            if (o.movedAt > tick) return true;
        return false;
    }

    private const float MinExtent = 1e-3f;

    /// <summary>
    /// The solid's kind and size from the collider's numbers and world scale (a box's full size
    /// in <paramref name="size"/>), and the turn that lays a capsule along its axis.
    /// </summary>
    private static void SolidParams(ColliderEntry e, out JVector size, out Quaternion axisRot)
    {
        var scale = e.Scale;
        var dims = e.Dims;
        axisRot = Quaternion.Identity;
        size = JVector.Zero;
        e.Half = Vector3.Zero;
        e.Radius = 0f;
        e.HalfSegment = 0f;
        switch (e.C)
        {
            case BoxCollider:
                e.Kind = SolidKind.Box;
                size = new JVector(
                    MathF.Max(MathF.Abs(dims.X) * scale.X, MinExtent),
                    MathF.Max(MathF.Abs(dims.Y) * scale.Y, MinExtent),
                    MathF.Max(MathF.Abs(dims.Z) * scale.Z, MinExtent));
                e.Half = (Vector3)size * 0.5f;
                break;
            case SphereCollider:
                e.Kind = SolidKind.Sphere;
                e.Radius = MathF.Max(MathF.Abs(dims.X) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), MinExtent);
                break;
            case CharacterController:
                e.Kind = SolidKind.Capsule;
                CapsuleSize(dims.X, dims.Y, 1, scale, out e.Radius, out e.HalfSegment, out axisRot);
                break;
            case CapsuleCollider:
                e.Kind = SolidKind.Capsule;
                CapsuleSize(dims.X, dims.Y, (int)dims.Z, scale, out e.Radius, out e.HalfSegment, out axisRot);
                break;
            default:
                e.Kind = SolidKind.Sphere;
                e.Radius = MinExtent;
                break;
        }
    }

    private static void CapsuleSize(float radius, float height, int direction, Vector3 scale, out float r, out float halfSegment, out Quaternion axisRot)
    {
        float axis, perp;
        switch (direction)
        {
            case 0:
                axis = scale.X; perp = MathF.Max(scale.Y, scale.Z);
                axisRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
                break;
            case 2:
                axis = scale.Z; perp = MathF.Max(scale.X, scale.Y);
                axisRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                axis = scale.Y; perp = MathF.Max(scale.X, scale.Z);
                axisRot = Quaternion.Identity;
                break;
        }
        r = MathF.Max(MathF.Abs(radius) * perp, MinExtent);
        halfSegment = MathF.Max(0f, MathF.Abs(height) * axis - 2f * r) * 0.5f;
    }

    private static Vector3 CharacterCentre(CharacterController cc)
    {
        var t = cc.Owner.Transform;
        return t.Position + Vector3.Transform(cc.center * t.LossyScale, t.Rotation);
    }

    // ---- forces and moves -----------------------------------------------------------------

    internal void AddForce(RigidBody b, Vector3 f, ForceMode mode)
    {
        if (b.physicsHandle is not BodyEntry be || be.Dead) return;
        float m = MathF.Max(b.mass, 1e-4f);
        switch (mode)
        {
            case ForceMode.Force: be.PendingForce += f; break;
            case ForceMode.Acceleration: be.PendingForce += f * m; break;
            case ForceMode.Impulse: be.PendingDv += f / m; break;
            case ForceMode.VelocityChange: be.PendingDv += f; break;
        }
    }

    internal void MovePosition(RigidBody b, Vector3 p)
    {
        if (b.physicsHandle is not BodyEntry be || be.Dead) return;
        be.HasMoveTarget = true;
        be.MoveTarget = p;
    }

    internal void MoveRotation(RigidBody b, Quaternion q)
    {
        if (b.physicsHandle is not BodyEntry be || be.Dead) return;
        be.HasRotTarget = true;
        be.RotTarget = Quaternion.Normalize(q);
    }

    // ---- the step -------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        Compact();
        heldThisStep.Clear();
        world.Gravity = Gravity;

        // what moved from here on stamps above this
        long now = SceneObject.moveClock;

        // colliders first: a part re-parented or resized is rebuilt before its body moves
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            if (e.Dead) continue;
            bool trig = e.C is not CharacterController && e.C.isTrigger;
            if (!MovedSince(e.C.Owner, e.CheckedAt))
            {
                // nothing on its chain moved or changed parent: only its own numbers can differ
                if (e.Body != null && (trig != e.Trigger || Dims(e.C) != e.Dims)) BuildShape(e);
                continue;
            }
            e.CheckedAt = now;
            Rehome(e.C);
            if (e.Dead || e.Body == null) continue;
            ShapeParams(e, out var rp, out var rr, out var sc, out var dims);
            if (rp != e.RelPos || rr != e.RelRot || sc != e.Scale || dims != e.Dims || trig != e.Trigger) BuildShape(e);
        }

        int bodyCount = bodies.Count;
        for (int i = 0; i < bodyCount; i++)
        {
            var be = bodies[i];
            if (be.Dead || HoldBadPose(be, i)) continue;
            switch (be.Kind)
            {
                case BodyKind.Static:
                    if (MovedSince(be.Obj, be.SyncedAt)) { be.SyncedAt = now; SyncStatic(be); }
                    break;
                case BodyKind.Rigid: SyncRigid(be, dt, now); break;
                case BodyKind.Character: KinematicTo(be, CharacterCentre(be.Cc), Quaternion.Identity, dt); break;
            }
        }

        contacts.Clear();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, false);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

        for (int i = 0; i < bodyCount; i++)
        {
            var be = bodies[i];
            if (!be.Dead && be.Kind == BodyKind.Rigid && !HeldThisStep(be)) WriteBack(be);
        }

        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        FindOverlaps();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        Dispatch();
        LastSimulationTicks = t1 - t0;
        LastOverlapTicks = t3 - t2;
    }

    /// <summary>Stopwatch ticks of the last step's Jitter simulation and overlap pass (diagnostics).</summary>
    internal long LastSimulationTicks, LastOverlapTicks;

    private static void SyncStatic(BodyEntry be)
    {
        var t = be.Obj.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos != be.LastPos) { if (be.J != null) be.J.Position = pos; be.LastPos = pos; }
        if (rot != be.LastRot) { if (be.J != null) be.J.Orientation = rot; be.LastRot = rot; }
    }

    private void SyncRigid(BodyEntry be, float dt, long now)
    {
        var rb = be.Rb;
        if (rb.isKinematic && be.J?.MotionType != MotionType.Dynamic && !be.HasMoveTarget && !be.HasRotTarget &&
            !be.KinematicMoving && !MovedSince(be.Obj, be.SyncedAt))
        {
            // an unmoved kinematic body stands where Jitter has it; only settings can have changed
            if (be.J != null) ApplySettings(be);
            be.PendingDv = Vector3.Zero;
            be.PendingForce = Vector3.Zero;
            return;
        }
        be.SyncedAt = now;
        var t = be.Obj.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (be.J == null)
        {
            if (rb.isKinematic)
            {
                // nothing in Jitter to sweep: the overlap pass takes the pose it ends the step at
                be.LastPos = be.HasMoveTarget ? be.MoveTarget : pos;
                be.LastRot = be.HasRotTarget ? be.RotTarget : rot;
                be.PendingDv = Vector3.Zero;
                be.PendingForce = Vector3.Zero;
                return;
            }
            CreateRigidJitterBody(be, pos, rot);
        }
        var j = be.J;
        ApplySettings(be);
        if (rb.isKinematic)
        {
            KinematicTo(be, be.HasMoveTarget ? be.MoveTarget : pos, be.HasRotTarget ? be.RotTarget : rot, dt);
        }
        else
        {
            if (be.HasMoveTarget) j.Position = be.MoveTarget;
            else if (pos != be.LastPos) j.Position = pos;
            if (be.HasRotTarget) j.Orientation = be.RotTarget;
            else if (rot != be.LastRot) j.Orientation = rot;
            if (rb.velocity != be.LastVel) j.Velocity = rb.velocity;
            if (rb.angularVelocity != be.LastAngVel) j.AngularVelocity = rb.angularVelocity;
            if (be.PendingDv != Vector3.Zero) j.Velocity = (Vector3)j.Velocity + be.PendingDv;
            if (be.PendingForce != Vector3.Zero)
            {
                JVector f = be.PendingForce;
                j.AddForce(f);
            }
            if (rb.drag > 0f) j.Velocity = (Vector3)j.Velocity * MathF.Max(0f, 1f - rb.drag * dt);
            if (rb.angularDrag > 0f) j.AngularVelocity = (Vector3)j.AngularVelocity * MathF.Max(0f, 1f - rb.angularDrag * dt);
        }
        be.PendingDv = Vector3.Zero;
        be.PendingForce = Vector3.Zero;
    }

    /// <summary>
    /// Carries a kinematic target into Jitter as a velocity for this step, so the body sweeps
    /// and pushes what lies in its way; a long jump is a teleport.
    /// </summary>
    private static void KinematicTo(BodyEntry be, Vector3 target, Quaternion targetRot, float dt)
    {
        var j = be.J;
        var delta = target - (Vector3)j.Position;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            j.Position = target;
            j.Velocity = JVector.Zero;
        }
        else
        {
            j.Velocity = delta / dt;
        }
        be.KinematicMoving = j.Velocity != JVector.Zero;
        if (targetRot != be.LastRot)
        {
            j.Orientation = targetRot;
            be.LastRot = targetRot;
        }
        be.LastPos = target;
    }

    private static void ApplySettings(BodyEntry be)
    {
        var rb = be.Rb;
        var j = be.J;
        if (!be.SettingsApplied || rb.isKinematic != be.AppliedKinematic)
        {
            j.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (rb.isKinematic) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; }
            else { j.Velocity = rb.velocity; j.AngularVelocity = rb.angularVelocity; }
            be.AppliedKinematic = rb.isKinematic;
            be.MassDirty = true;
        }
        if (!be.SettingsApplied || rb.useGravity != be.AppliedGravity)
        {
            j.AffectedByGravity = rb.useGravity;
            be.AppliedGravity = rb.useGravity;
        }
        if (!rb.isKinematic && (be.MassDirty || rb.mass != be.AppliedMass || rb.freezeRotation != be.AppliedFreeze))
        {
            float m = MathF.Max(rb.mass, 1e-4f);
            if (HasTrigger(be)) SetMassWithTriggers(be, m);
            else
            {
                try { j.SetMassInertia(m); }
                catch (ArgumentException) { var unit = JSymmetricMatrix.Identity; j.SetMassInertia(unit, m); }
            }
            var allowed = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
            if (j.AllowedMotion != allowed) j.AllowedMotion = allowed;
            be.AppliedMass = rb.mass;
            be.AppliedFreeze = rb.freezeRotation;
            be.MassDirty = false;
        }
        be.SettingsApplied = true;
    }

    private static bool HasTrigger(BodyEntry be)
    {
        var list = be.Colliders;
        for (int i = 0; i < list.Count; i++) if (list[i].Trigger) return true;
        return false;
    }

    /// <summary>
    /// A dynamic body's inertia as Jitter would work it out with its triggers among its shapes
    /// (they are not in Jitter, but they have always weighed in): each shape's inertia at unit
    /// density summed, then scaled to the body's mass. Runs only when the mass changes.
    /// </summary>
    private static void SetMassWithTriggers(BodyEntry be, float m)
    {
        var sum = JSymmetricMatrix.Zero;
        float total = 0f;
        var list = be.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Built) continue;
            var shape = e.Shape ?? MassShape(e);
            shape.CalculateMassInertia(out var inertia, out _, out var mass);
            sum += inertia;
            total += mass;
        }
        if (total > 0f && JSymmetricMatrix.Inverse(sum, out _))
        {
            var scaled = JSymmetricMatrix.Multiply(sum, m / total);
            be.J.SetMassInertia(scaled, m);
        }
        else
        {
            var unit = JSymmetricMatrix.Identity;
            be.J.SetMassInertia(unit, m);
        }
    }

    /// <summary>
    /// A Jitter shape of a trigger, for its mass numbers only: kept on the collider and resized in
    /// place, since a part that moves within its body changes the body's inertia every step.
    /// </summary>
    private static RigidBodyShape MassShape(ColliderEntry e)
    {
        var inner = e.MassInner;
        switch (e.Kind)
        {
            case SolidKind.Box:
                if (inner is BoxShape b) b.Size = e.Half * 2f;
                else inner = new BoxShape(e.Half * 2f);
                break;
            case SolidKind.Capsule:
                if (inner is CapsuleShape c) { c.Radius = e.Radius; c.Length = e.HalfSegment * 2f; }
                else inner = new CapsuleShape(e.Radius, e.HalfSegment * 2f);
                break;
            default:
                if (inner is SphereShape s) s.Radius = e.Radius;
                else inner = new SphereShape(e.Radius);
                break;
        }
        if (inner != e.MassInner) { e.MassInner = inner; e.MassWrap = null; }
        if (e.ShapePos == Vector3.Zero && e.ShapeRot == Quaternion.Identity) return inner;
        JVector translation = e.ShapePos;
        var linear = JMatrix.CreateFromQuaternion(e.ShapeRot);
        if (e.MassWrap == null) e.MassWrap = new TransformedShape(inner, translation, linear);
        else { e.MassWrap.Translation = translation; e.MassWrap.Transformation = linear; }
        return e.MassWrap;
    }

    private static void WriteBack(BodyEntry be)
    {
        var rb = be.Rb;
        var j = be.J;
        var t = be.Obj.Transform;
        if (rb.isKinematic)
        {
            // unmoved by the step: the pose read before it still holds
            if (!be.HasMoveTarget && !be.HasRotTarget) return;
            if (be.HasMoveTarget) t.Position = be.MoveTarget;
            if (be.HasRotTarget) t.Rotation = be.RotTarget;
        }
        else
        {
            t.Position = j.Position;
            if (!rb.freezeRotation || be.HasRotTarget) t.Rotation = j.Orientation;
            rb.velocity = j.Velocity;
            rb.angularVelocity = j.AngularVelocity;
            be.LastVel = rb.velocity;
            be.LastAngVel = rb.angularVelocity;
        }
        be.HasMoveTarget = false;
        be.HasRotTarget = false;
        be.LastPos = t.Position;
        be.LastRot = t.Rotation;
    }

    // ---- contacts and volumes -------------------------------------------------------------

    private void OnBeginCollide(Arbiter arb, JBody raiser)
    {
        // both bodies raise the event; one report per pair (static bodies are not listened to)
        if (raiser != arb.Body1 && arb.Body1.Tag is BodyEntry b1 && b1.Kind != BodyKind.Static) return;
        ref var data = ref arb.Handle.Data;
        if (byShapeId.TryGetValue(data.Key.Key1, out var a) && byShapeId.TryGetValue(data.Key.Key2, out var b))
            contacts.Add((a, b));
    }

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
        foreach (var kv in pairs)
        {
            ref var node = ref pairNodes[kv.Value];
            if (node.Stamp == stamp) continue;
            pairScratch.Add(kv.Value);
            events.Add(new VolumeEvent(HookMask.VolumeExit, node.A, node.B));
        }
        for (int i = 0; i < pairScratch.Count; i++) RemovePair(pairScratch[i]);
    }

    /// <summary>One candidate of a trigger: filtered, tested, and diffed against the last step.</summary>
    private void Consider(ColliderEntry t, ColliderEntry o, bool tOnBody)
    {
        if (o == t || o.Dead || o.Body == null) return;
        if (o.Trigger && o.Id < t.Id) return; // two triggers: found once, from the older
        if (!tOnBody && !o.OnBody) return;
        if (o.Body == t.Body) return;
        if (!Touching(t, o)) return;
        long key = t.Id < o.Id ? ((long)t.Id << 32) | (uint)o.Id : ((long)o.Id << 32) | (uint)t.Id;
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool existed);
        if (!existed)
        {
            slot = AddPair(key, t, o);
            events.Add(new VolumeEvent(HookMask.VolumeEnter, t, o));
        }
        else if (pairNodes[slot].Stamp != stamp)
        {
            events.Add(new VolumeEvent(HookMask.VolumeStay, pairNodes[slot].A, pairNodes[slot].B));
        }
        pairNodes[slot].Stamp = stamp;
    }

    private struct MoverBox
    {
        public ColliderEntry E;
        public Vector3 Min, Max;
    }

    private MoverBox[] movers = new MoverBox[64];
    private float[] moverKeys = new float[64];
    private int moverCount;
    private float moverMaxWidth;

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
                        return SolidTests.BoxBox(a.WCentre, a.WAxisX, a.WAxisY, a.WAxisZ, a.Half, b.WCentre, b.WAxisX, b.WAxisY, b.WAxisZ, b.Half);
                    case SolidKind.Sphere:
                        return SolidTests.SegmentBoxDistanceSquared(BoxLocal(a, b.WCentre), Vector3.Zero, a.Half) <= b.Radius * b.Radius;
                    default:
                    {
                        var p0 = b.WCentre - b.WAxisY * b.HalfSegment;
                        var d = b.WAxisY * (2f * b.HalfSegment);
                        var l0 = BoxLocal(a, p0);
                        var ld = new Vector3(Vector3.Dot(d, a.WAxisX), Vector3.Dot(d, a.WAxisY), Vector3.Dot(d, a.WAxisZ));
                        return SolidTests.SegmentBoxDistanceSquared(l0, ld, a.Half) <= b.Radius * b.Radius;
                    }
                }
            case SolidKind.Sphere:
            {
                float r = a.Radius + b.Radius;
                if (b.Kind == SolidKind.Sphere) return Vector3.DistanceSquared(a.WCentre, b.WCentre) <= r * r;
                var p0 = b.WCentre - b.WAxisY * b.HalfSegment;
                var d = b.WAxisY * (2f * b.HalfSegment);
                return SolidTests.PointSegmentDistanceSquared(a.WCentre, p0, d) <= r * r;
            }
            default:
            {
                // two capsules
                float r = a.Radius + b.Radius;
                var pa = a.WCentre - a.WAxisY * a.HalfSegment;
                var pb = b.WCentre - b.WAxisY * b.HalfSegment;
                return SolidTests.SegmentSegmentDistanceSquared(pa, a.WAxisY * (2f * a.HalfSegment), pb, b.WAxisY * (2f * b.HalfSegment)) <= r * r;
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

    private static bool Alive(ColliderEntry e) => !e.Dead && e.C.live;

    private void Dispatch()
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            var (a, b) = contacts[i];
            if (!Alive(a) || !Alive(b) || a.Trigger || b.Trigger) continue;
            if (a.Body == null || b.Body == null || !(a.Body.IsDynamic || b.Body.IsDynamic)) continue;
            DeliverPair(HookMask.Contact, a, b);
        }
        contacts.Clear();

        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            if (!Alive(ev.A) || !Alive(ev.B)) continue;
            DeliverPair(ev.Hook, ev.A, ev.B);
        }
        events.Clear();
    }

    private void DeliverPair(HookMask hook, ColliderEntry a, ColliderEntry b)
    {
        DeliverSide(hook, a, b.C);
        if (Alive(a) && Alive(b)) DeliverSide(hook, b, a.C);
    }

    /// <summary>To the collider's object, and for a part of a body to the body's object as well.</summary>
    private void DeliverSide(HookMask hook, ColliderEntry x, Collider other)
    {
        var owner = x.C.Owner;
        var body = x.Body;
        scene.DeliverToObject(owner, hook, other);
        if (body != null && body.Kind == BodyKind.Rigid && body.Obj != owner && !x.Dead)
            scene.DeliverToObject(body.Obj, hook, other);
    }

    private void Compact()
    {
        if (!needsCompact) return;
        colliders.RemoveAll(static e => e.Dead);
        bodies.RemoveAll(static b => b.Dead);
        needsCompact = false;
    }

    // ---- queries --------------------------------------------------------------------------

    /// <summary>Nearest solid collider hit by the ray on the layers of the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (disposed || !UsableRay(origin, direction, maxDistance)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        rayMask = layerMask;
        bool found;
        IDynamicTreeProxy proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = world.DynamicTree.RayCast(origin, dir, rayFilter, null, out proxy, out normal, out lambda);
        else
            found = world.DynamicTree.RayCast(origin, dir, maxDistance, rayFilter, null, out proxy, out normal, out lambda);
        if (!found || ColliderShapes.EntryOf(proxy) is not ColliderEntry e) return false;
        hit = new RaycastHit(e.C, origin + dir * lambda, normal, lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, ~0, out hit);

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        ColliderShapes.EntryOf(proxy) is ColliderEntry e && !e.Trigger && !e.Dead &&
        (rayMask & (1 << (e.C.Owner.Layer & 31))) != 0;

    // ---- character controller -------------------------------------------------------------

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
        RigidBodyShape mine = self.Shape;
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

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        pairs.Clear();
        events.Clear();
        contacts.Clear();
        world.Dispose();
    }
}
