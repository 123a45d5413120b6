using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cinderhold.Engine;

// The step: the game's moves carried into Jitter, Jitter's step, dynamic poses written back,
// then the overlap pass and event dispatch.
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body that jumps further than this in one step is teleported, not swept.</summary>
    private const float TeleportDistance = 2f;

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
        long start = Stopwatch.GetTimestamp();
        // a step's events are delivered within it; any left by a step that failed midway name
        // entries the compaction below may hand to other colliders
        events.Clear();
        contacts.Clear();
        Compact();
        heldThisStep.Clear();
        world.Gravity = Gravity;

        // what moved from here on stamps above this
        long now = SceneObject.moveClock;

        // colliders first: a part re-parented or resized is rebuilt before its body moves; the
        // event filter is brought up to date while its object is at hand (no game code runs
        // between here and the overlap pass)
        for (int i = 0; i < colliders.Count; i++)
        {
            var e = colliders[i];
            if (e.Dead) continue;
            SyncCollider(e, now);
            if (!e.Dead && e.Built && e.Body != null) EnsureFilter(e);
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
                case BodyKind.Character: KinematicTo(be, CharacterCentre(be.Character), Quaternion.Identity, dt); break;
            }
        }

        contacts.Clear();
        var profile = scene.Runtime.Profile;
        long t0 = profile.Since(ProfileSection.Sync, start);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        world.Step(dt, false);
        LibraryBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        long t1 = profile.Since(ProfileSection.Library, t0);

        for (int i = 0; i < bodyCount; i++)
        {
            var be = bodies[i];
            if (!be.Dead && be.Kind == BodyKind.Rigid && !HeldThisStep(be)) WriteBack(be);
        }

        long t2 = profile.Since(ProfileSection.Sync, t1);
        FindOverlaps();
        long t3 = profile.Since(ProfileSection.Overlap, t2);
        Dispatch();
        profile.Since(ProfileSection.Events, t3);
    }

    /// <summary>Rebuilds a collider's shape if its numbers or its place within its body changed, moving it to another body if it must.</summary>
    private void SyncCollider(ColliderEntry e, long now)
    {
        bool trig = e.C is not CharacterController && e.C.isTrigger;
        var body = e.Body;
        // a part of a rigid body whose chain up to the body object is unmoved, under a body
        // object of the same scale, is where it was within the body: only the body moved
        if (body != null && body.Kind == BodyKind.Rigid && !MovedBelow(e.C.Owner, body.Obj, e.CheckedAt) &&
            body.Obj.Transform.LossyScale == e.BodyScale)
        {
            e.CheckedAt = now;
            if (trig != e.Trigger || Dims(e.C) != e.Dims) BuildShape(e);
            return;
        }
        if (!MovedSince(e.C.Owner, e.CheckedAt))
        {
            // nothing on its chain moved or changed parent: only its own numbers can differ
            if (e.Body != null && (trig != e.Trigger || Dims(e.C) != e.Dims)) BuildShape(e);
            return;
        }
        e.CheckedAt = now;
        Rehome(e.C);
        if (e.Dead || e.Body == null) return;
        ShapeParams(e, out var rp, out var rr, out var sc, out var dims);
        e.BodyScale = e.Body.Obj.Transform.LossyScale;
        if (rp != e.RelPos || rr != e.RelRot || sc != e.Scale || dims != e.Dims || trig != e.Trigger) BuildShape(e);
    }

    /// <summary>Bytes allocated inside Jitter's steps so far (diagnostics: kept apart from ours in the allocation figures).</summary>
    public long LibraryBytes { get; private set; }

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
        var rb = be.Rigid;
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
        var j = be.Jitter;
        ApplySettings(be);
        if (rb.isKinematic)
        {
            KinematicTo(be, be.HasMoveTarget ? be.MoveTarget : pos, be.HasRotTarget ? be.RotTarget : rot, dt);
        }
        else
        {
            bool moved = be.HasMoveTarget || pos != be.LastPos, turned = be.HasRotTarget || rot != be.LastRot;
            if (moved || turned)
                Place(j, moved, be.HasMoveTarget ? be.MoveTarget : pos, turned, be.HasRotTarget ? be.RotTarget : rot);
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
    private void KinematicTo(BodyEntry be, Vector3 target, Quaternion targetRot, float dt)
    {
        var j = be.Jitter;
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
            Place(j, false, default, true, targetRot);
            be.LastRot = targetRot;
        }
        be.LastPos = target;
    }

    /// <summary>Whether a small move of an awake body skips Jitter's setters (tests compare both ways).</summary>
    internal bool PlaceInPlace = true;

    /// <summary>
    /// Puts a body at a new position and/or orientation as Jitter's setters do, position first.
    /// The setters take every shape out of Jitter's tree and put it back with two overlap scans,
    /// the bulk of a walking crowd's sync. An awake body whose shapes stay inside their tree
    /// boxes keeps its place in the tree instead (the step's broad phase update moves the boxes,
    /// as it does for a body its velocity moves), and gets the rest of what the setters do: the
    /// contact cache cleared and the sleep timer reset. Turned that way are only bodies whose
    /// world inertia a turn leaves as it is (zero: not dynamic, or no rotation allowed).
    /// </summary>
    private void Place(JBody j, bool move, Vector3 pos, bool turn, Quaternion rot)
    {
        if (PlaceInPlace && j.IsActive &&
            (!turn || j.MotionType != MotionType.Dynamic || (j.AllowedMotion & MotionAxes.Angular) == 0))
        {
            ref var data = ref j.Data;
            JVector wasPos = data.Position;
            JQuaternion wasRot = data.Orientation;
            if (move) data.Position = pos;
            if (turn) data.Orientation = rot;
            if (InsideTreeBoxes(j))
            {
                j.ClearContactCache();
                j.SetActivationState(true);
                return;
            }
            data.Position = wasPos;
            data.Orientation = wasRot;
        }
        if (move) j.Position = pos;
        if (turn) j.Orientation = rot;
    }

    /// <summary>Updates the world bounds of the body's shapes and tells whether each is still inside its box in Jitter's tree.</summary>
    private bool InsideTreeBoxes(JBody j)
    {
        var nodes = world.DynamicTree.Nodes;
        bool inside = true;
        foreach (var shape in j.Shapes)
        {
            shape.UpdateWorldBoundingBox();
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            inside &= (uint)node < (uint)nodes.Length && nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox);
        }
        return inside;
    }

    private static void ApplySettings(BodyEntry be)
    {
        var rb = be.Rigid;
        var j = be.Jitter;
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

    private static void WriteBack(BodyEntry be)
    {
        var rb = be.Rigid;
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
            // a dynamic body always has its Jitter body (a kinematic one of triggers only has none)
            var j = be.Jitter;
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
}
