using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cinderhold.Engine;

// Building the Jitter shape and the overlap pass's numbers of each collider, and a body's mass
// numbers with its triggers weighed in.
public sealed partial class PhysicsWorld
{
    private const float MinExtent = 1e-3f;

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
        var body = e.LiveBody;
        ShapeParams(e, out e.RelPos, out e.RelRot, out e.Scale, out e.Dims);
        e.Trigger = e.C is not CharacterController && e.C.isTrigger;
        SolidParams(e, out var size, out var axisRot);
        e.ShapePos = e.RelPos;
        e.ShapeRot = e.RelRot * axisRot;
        e.Built = true;
        body.MassDirty = true;
        body.InertiaValid = false;
        // triggers never meet Jitter: the overlap pass tests them from the numbers above
        if (e.Trigger) return;
        EnsureJitterBody(body);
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
        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        e.Shape = shape;
        byShapeId[shape.ShapeId] = e;
        body.MassDirty = true;
        body.InertiaValid = false;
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
        var bodyObj = e.LiveBody.Obj;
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

    /// <summary>Whether the object or an ancestor below <paramref name="top"/> moved or changed parent after the tick (true if top is not above it).</summary>
    private static bool MovedBelow(SceneObject? o, SceneObject top, long tick)
    {
        for (; o != top; o = o.parent)
            if (o == null || o.movedAt > tick) return true;
        return false;
    }

    /// <summary>Whether the object or an ancestor moved, turned, scaled or changed parent after the tick.</summary>
    private static bool MovedSince(SceneObject? o, long tick)
    {
        for (; o != null; o = o.parent)
            if (o.movedAt > tick) return true;
        return false;
    }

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
        // the unit-density sums hold until a shape changes (a body that only turns kinematic
        // and back, as a queued zombie does, reuses them)
        if (!be.InertiaValid)
        {
            var acc = JSymmetricMatrix.Zero;
            float all = 0f;
            var list = be.Colliders;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (!e.Built) continue;
                var shape = e.Shape ?? MassShape(e);
                shape.CalculateMassInertia(out var inertia, out _, out var mass);
                acc += inertia;
                all += mass;
            }
            be.InertiaSum = acc;
            be.InertiaTotal = all;
            be.InertiaValid = true;
        }
        var sum = be.InertiaSum;
        float total = be.InertiaTotal;
        if (total > 0f && JSymmetricMatrix.Inverse(sum, out _))
        {
            var scaled = JSymmetricMatrix.Multiply(sum, m / total);
            be.Jitter.SetMassInertia(scaled, m);
        }
        else
        {
            var unit = JSymmetricMatrix.Identity;
            be.Jitter.SetMassInertia(unit, m);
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
}
