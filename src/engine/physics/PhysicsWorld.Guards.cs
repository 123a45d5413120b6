using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Cinderhold.Engine;

// The boundary to Jitter: a pose that is not finite, or lies far outside the world, never
// reaches it. Jitter throws on NaN deep inside its collision step (and an overflowing distance
// makes NaN of a finite pose), which would take the whole frame down.
public sealed partial class PhysicsWorld
{
    // objects whose bad pose was reported: weakly, so the record dies with the object
    private readonly ConditionalWeakTable<SceneObject, object?> reportedPoses = new();
    // bodies kept out of this step: no sync before it, no write-back after it
    private readonly HashSet<BodyEntry> heldThisStep = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Before a body's sync: true when its pose is unusable. The Jitter body is then parked far
    /// from everything (each held body at its own spot, still) until the object has a usable pose
    /// again, when the ordinary sync brings it back.
    /// </summary>
    private bool HoldBadPose(BodyEntry be, int index)
    {
        // an unmoved static keeps the pose it was last checked with
        if (be.Kind == BodyKind.Static && !MovedSince(be.Obj, be.SyncedAt)) return false;
        var t = be.Obj.Transform;
        var pos = be.Kind == BodyKind.Character ? CharacterCentre(be.Character) : t.Position;
        var rot = t.Rotation;
        bool bad = !WorldBounds.Contains(pos) || !WorldBounds.IsUsable(rot);
        if (be.Kind == BodyKind.Rigid && !bad)
        {
            if (be.HasMoveTarget && !WorldBounds.Contains(be.MoveTarget)) { be.HasMoveTarget = false; ReportPose(be.Obj, "its move target", be.MoveTarget); }
            if (be.HasRotTarget && !WorldBounds.IsUsable(be.RotTarget)) { be.HasRotTarget = false; ReportPose(be.Obj, "its rotation target", Vector3.Zero); }
            var rb = be.Rigid;
            if (!WorldBounds.IsFinite(rb.velocity) || !WorldBounds.IsFinite(rb.angularVelocity) ||
                !WorldBounds.IsFinite(be.PendingDv) || !WorldBounds.IsFinite(be.PendingForce))
            {
                ReportPose(be.Obj, "its velocity", rb.velocity);
                rb.velocity = rb.angularVelocity = be.PendingDv = be.PendingForce = Vector3.Zero;
            }
        }
        if (!bad) return false;

        ReportPose(be.Obj, "its position", pos);
        heldThisStep.Add(be);
        var spot = ParkingSpot(index);
        if (be.J != null)
        {
            be.J.Position = spot;
            be.J.Orientation = JQuaternion.Identity;
            if (be.J.MotionType != Jitter2.Dynamics.MotionType.Static)
            {
                be.J.Velocity = JVector.Zero;
                be.J.AngularVelocity = JVector.Zero;
            }
        }
        be.LastPos = spot;
        be.LastRot = Quaternion.Identity;
        be.HasMoveTarget = be.HasRotTarget = false;
        be.PendingDv = be.PendingForce = Vector3.Zero;
        be.KinematicMoving = false;
        return true;
    }

    private bool HeldThisStep(BodyEntry be) => heldThisStep.Count > 0 && heldThisStep.Contains(be);

    /// <summary>Far below the world, 50 m apart, so parked bodies touch nothing, not even each other.</summary>
    private static Vector3 ParkingSpot(int index) =>
        new(-500_000f + (index % 2000) * 50f, -500_000f, (index / 2000) * 50f);

    /// <summary>A pose for a new Jitter body: the asked one, or a parking spot when it is unusable.</summary>
    private void SafeNewPose(BodyEntry be, ref Vector3 pos, ref Quaternion rot)
    {
        if (WorldBounds.Contains(pos) && WorldBounds.IsUsable(rot)) return;
        ReportPose(be.Obj, "its position", pos);
        pos = ParkingSpot(bodies.Count);
        rot = Quaternion.Identity;
    }

    /// <summary>A character move with an unusable start or motion does nothing (reported once).</summary>
    private bool RejectMove(CharacterController cc, Vector3 start, ref Vector3 motion)
    {
        if (!WorldBounds.Contains(start)) { ReportPose(cc.Owner, "its position", start); return true; }
        if (!WorldBounds.IsFinite(motion) || !WorldBounds.Contains(start + motion))
        {
            ReportPose(cc.Owner, "a move of", motion);
            motion = Vector3.Zero;
        }
        return false;
    }

    /// <summary>A shape is rebuilt only from usable numbers; until then it keeps the one it has.</summary>
    private bool UsableShape(ColliderEntry e)
    {
        ShapeParams(e, out var rp, out var rr, out var sc, out var dims);
        if (WorldBounds.Contains(rp) && WorldBounds.IsUsable(rr) && WorldBounds.Contains(sc) &&
            float.IsFinite(dims.X) && float.IsFinite(dims.Y) && float.IsFinite(dims.Z) && float.IsFinite(dims.W))
            return true;
        ReportPose(e.C.Owner, "a collider placed at", rp);
        return false;
    }

    private static bool UsableRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        WorldBounds.Contains(origin) && WorldBounds.IsFinite(direction) && !float.IsNaN(maxDistance);

    private void ReportPose(SceneObject o, string what, Vector3 value)
    {
        if (o == null || reportedPoses.TryGetValue(o, out _)) return;
        reportedPoses.Add(o, null);
        scene?.Runtime?.Log.Error(
            $"physics: '{o.Path}' has {what} {WorldBounds.Describe(value)} (not finite or outside the world); " +
            "it is kept out of the physics step until it has a usable pose");
    }
}
