using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cinderhold.Engine;

/// <summary>A Jitter shape that knows which collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly ColliderEntry Entry;

    public ColliderShape(RigidBodyShape inner, in JVector translation, in JMatrix linear, ColliderEntry entry)
        : base(inner, translation, linear)
    {
        Entry = entry;
    }
}

internal enum BodyKind { Static, Rigid, Character }

/// <summary>
/// One Jitter body: a rigid body component with its compound shapes, a character controller's
/// capsule, or a single static collider.
/// </summary>
internal sealed class BodyEntry
{
    public BodyKind Kind;
    public RigidBody Rb;
    public CharacterController Cc;
    public SceneObject Obj;
    public JBody J;
    public bool Dead;
    public readonly List<ColliderEntry> Colliders = new(1);

    // pose of the object as last read from or written to its transform (teleport detection)
    public Vector3 LastPos;
    public Quaternion LastRot = Quaternion.Identity;
    // component fields as last written back (the game writing them is detected by difference)
    public Vector3 LastVel, LastAngVel;

    public Vector3 PendingForce, PendingDv;
    public bool HasMoveTarget, HasRotTarget;
    public Vector3 MoveTarget;
    public Quaternion RotTarget;

    // settings as last applied to the Jitter body
    public bool MassDirty = true;
    public float AppliedMass = -1f;
    public bool AppliedKinematic, AppliedGravity, AppliedFreeze;
    public bool SettingsApplied;

    public Action<Arbiter> OnBeginCollide;

    /// <summary>Dynamic (simulated) body.</summary>
    public bool IsDynamic => Kind == BodyKind.Rigid && J.MotionType == MotionType.Dynamic;
}

/// <summary>One live collider in the world.</summary>
internal sealed class ColliderEntry
{
    public Collider C;
    public int Id;
    public BodyEntry Body;
    public ColliderShape Shape;
    public bool Trigger;
    public bool Dead;

    // what the current shape was built from (a difference means rebuild)
    public Vector3 RelPos;
    public Quaternion RelRot;
    public Vector3 Scale;
    public Vector4 Dims;

    /// <summary>On a rigid body or a character controller (volume events need one such side).</summary>
    public bool OnBody => Body.Kind != BodyKind.Static;
}
