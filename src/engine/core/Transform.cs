using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cinderhold.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. Every object is its own
/// transform (<see cref="SceneObject"/> derives from it): one allocation per node instead of
/// two, which a horde of copies, all surviving, pays for in the collector.
/// </summary>
public abstract class Transform
{
    internal Vector3 localPositionValue;
    internal Quaternion localRotationValue = Quaternion.Identity;
    internal Vector3 localScaleValue = Vector3.One;

    private protected Transform() { }

    public SceneObject Owner => Unsafe.As<SceneObject>(this);

    public Transform? Parent => Owner.Parent;

    public Vector3 LocalPosition
    {
        get => localPositionValue;
        set
        {
            // a write of the value it holds moves nothing: no collider recheck, no body sync
            if (value == localPositionValue) return;
            localPositionValue = value;
            Owner.NotifyMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotationValue;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == localRotationValue) return;
            localRotationValue = q;
            Owner.NotifyMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScaleValue;
        set
        {
            if (value == localScaleValue) return;
            localScaleValue = value;
            Owner.NotifyMoved();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotationValue);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            var p = Parent;
            return p == null ? localPositionValue : p.TransformPoint(localPositionValue);
        }
        set
        {
            var p = Parent;
            LocalPosition = p == null ? value : p.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var p = Parent;
            return p == null ? localRotationValue : Quaternion.Normalize(p.Rotation * localRotationValue);
        }
        set
        {
            var p = Parent;
            LocalRotation = p == null ? value : Quaternion.Inverse(p.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>Product of the scales up the chain (no shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var p = Parent;
            return p == null ? localScaleValue : p.LossyScale * localScaleValue;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>
    /// Whether neither this object nor any ancestor moved, turned, scaled or changed parent since
    /// <paramref name="stamp"/> (a <see cref="SceneObject.MoveClock"/> reading): its world pose is
    /// then the one it had at that reading.
    /// </summary>
    public bool UnmovedSince(long stamp)
    {
        for (var o = Owner; o != null; o = o.parent)
            if (o.movedAt > stamp) return false;
        return true;
    }

    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>World matrix (row-vector convention, as System.Numerics).</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>Moves by <paramref name="delta"/> in own axes (Self) or world axes.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? Vector3.Transform(delta, Rotation) : delta;
    }

    /// <summary>Rotates by Euler degrees about own axes (Self) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        Rotation = space == Space.Self ? Rotation * q : q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? parent, bool keepWorld = true) =>
        Owner.SetParent(parent?.Owner, keepWorld);

    public int ChildCount => Owner.Children.Count;
    public Transform GetChild(int i) => Owner.Children[i].Transform;
}
