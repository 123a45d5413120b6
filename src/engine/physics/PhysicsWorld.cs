using System.Numerics;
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
    private readonly List<Collider> colliderScratch = new();
    private readonly List<ColliderEntry> entryScratch = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly DynamicTree.RayCastFilterPost rayOutside;
    private int rayMask;
    private int nextId;
    private int nextBodySerial;
    // entries of what left, taken up again by what joins: a wave's dead make room for the next
    // wave's zombies without the collector promoting a new set of entries for each
    private readonly Stack<ColliderEntry> spareColliders = new();
    private readonly Stack<BodyEntry> spareBodies = new();
    private readonly CapsuleContacts capsuleContacts;
    private bool disposed;
    private bool needsCompact;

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
        };
        // two capsules meet by a closed form, everything else by Jitter's convex test
        capsuleContacts = new CapsuleContacts(world);
        world.BroadPhaseFilter = capsuleContacts;
        // triggers get no Jitter shape at all (the overlap pass tests them), so Jitter's own
        // pair filters need no rule for them
        rayFilter = RayFilter;
        rayOutside = StartsOutside;
    }

    /// <summary>Whether two capsules, and a capsule and a box, are tested in closed form before Jitter's convex test (tests compare the two).</summary>
    internal bool ClosedFormContacts
    {
        get => world.BroadPhaseFilter == capsuleContacts;
        set => world.BroadPhaseFilter = value ? capsuleContacts : null;
    }

    /// <summary>Capsule pairs whose contact was worked out in closed form so far (tests).</summary>
    internal long ClosedFormPairs => capsuleContacts.CapsulePairs;

    /// <summary>The Jitter world underneath (benchmarks and diagnostics).</summary>
    internal World Jitter => world;

    /// <summary>Number of Jitter bodies (tests and diagnostics).</summary>
    internal int BodyCount => world.RigidBodies.Count - 1;

    // ---- colliders ------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (disposed || scene.tearingDown) return;
        if (c.physicsHandle is ColliderEntry old && !old.Dead) return;
        var e = spareColliders.Count > 0 ? spareColliders.Pop() : new ColliderEntry();
        e.C = c;
        e.Id = ++nextId;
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
        pairs.RemoveAllOf(e);
    }

    /// <summary>The nearest live rigid body on the object or an ancestor, or null.</summary>
    private static BodyEntry? BodyFor(SceneObject? o)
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
        body.InertiaValid = false;
    }

    private void Detach(ColliderEntry e)
    {
        var body = e.Body;
        if (body == null) return;
        RemoveShape(e);
        body.Colliders.Remove(e);
        body.MassDirty = true;
        body.InertiaValid = false;
        e.Body = null;
        // a static collider and a character capsule each own their Jitter body
        if (body.Kind != BodyKind.Rigid) KillBody(body);
    }

    private void MoveToBody(ColliderEntry e, BodyEntry? target)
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
        var be = NewBodyEntry(BodyKind.Rigid, rb.Owner);
        be.Rb = rb;
        be.LastPos = t.Position;
        be.LastRot = t.Rotation;
        be.LastVel = rb.velocity;
        be.LastAngVel = rb.angularVelocity;
        bodies.Add(be);
        // a kinematic body gets its Jitter body with its first solid: one that carries only
        // triggers is seen by the overlap pass alone (a zombie's head volume)
        if (!rb.isKinematic) CreateRigidJitterBody(be, t.Position, t.Rotation);
        rb.physicsHandle = be;

        // colliders below that were static (or on a farther body) now belong to this one; a
        // part not active has none in the world (and a tree coming to life has none below yet)
        colliderScratch.Clear();
        rb.Owner.GetComponentsInChildren(colliderScratch, includeInactive: false);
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
        var be = NewBodyEntry(BodyKind.Static, o);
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
        var rb = be.Rigid;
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
        var be = NewBodyEntry(BodyKind.Character, cc.Owner);
        be.Cc = cc;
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

    private BodyEntry NewBodyEntry(BodyKind kind, SceneObject obj)
    {
        var be = spareBodies.Count > 0 ? spareBodies.Pop() : new BodyEntry();
        be.Kind = kind;
        be.Obj = obj;
        be.Serial = ++nextBodySerial;
        return be;
    }

    private void Subscribe(BodyEntry be)
    {
        // the handler reads the entry's Jitter body when raised: one per entry serves all its uses
        be.OnBeginCollide ??= arb => OnBeginCollide(arb, be.Jitter);
        be.Jitter.BeginCollide += be.OnBeginCollide;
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


    /// <summary>
    /// Takes what left out of the lists. Nothing else holds a dead entry by now (its pairs, shape
    /// and body went as it left; the last step's events were delivered), so each is cleared and
    /// kept for the next collider or body, and its component's handle to it is let go.
    /// </summary>
    private void Compact()
    {
        if (!needsCompact) return;
        int kept = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            if (!e.Dead) { colliders[kept++] = e; continue; }
            if (ReferenceEquals(e.C.physicsHandle, e)) e.C.physicsHandle = null;
            e.Clear();
            spareColliders.Push(e);
        }
        colliders.RemoveRange(kept, colliders.Count - kept);
        kept = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.Dead) { bodies[kept++] = b; continue; }
            if (b.Rb != null && ReferenceEquals(b.Rb.physicsHandle, b)) b.Rb.physicsHandle = null;
            b.Clear();
            spareBodies.Push(b);
        }
        bodies.RemoveRange(kept, bodies.Count - kept);
        needsCompact = false;
    }

    // ---- queries --------------------------------------------------------------------------

    /// <summary>
    /// Nearest solid collider hit by the ray on the layers of the mask. A collider that holds the
    /// ray's origin is not reported: the ray goes on to what lies beyond it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (disposed || !UsableRay(origin, direction, maxDistance)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        rayMask = layerMask;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = world.DynamicTree.RayCast(origin, dir, rayFilter, rayOutside, out proxy, out normal, out lambda);
        else
            found = world.DynamicTree.RayCast(origin, dir, maxDistance, rayFilter, rayOutside, out proxy, out normal, out lambda);
        if (!found || ColliderShapes.EntryOf(proxy) is not ColliderEntry e) return false;
        hit = new RaycastHit(e.C, origin + dir * lambda, normal, lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, ~0, out hit);

    private bool RayFilter(IDynamicTreeProxy proxy) =>
        ColliderShapes.EntryOf(proxy) is ColliderEntry e && !e.Trigger && !e.Dead &&
        (rayMask & (1 << (e.C.Owner.Layer & 31))) != 0;

    // Jitter reports a shape holding the origin at distance 0 with no normal: a camera ray from a
    // pivot pushed into a wall would pull the camera onto the pivot
    private static bool StartsOutside(DynamicTree.RayCastResult r) => r.Normal != JVector.Zero;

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
