using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cinderhold.Engine;

/// <summary>
/// A Jitter shape that knows which collider it stands for: offset or turned within its body,
/// or a trigger (Jitter never tests triggers itself, so the one wrapped type is all its filter
/// has to recognise).
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly ColliderEntry Entry;

    public ColliderShape(RigidBodyShape inner, in JVector translation, in JMatrix linear, ColliderEntry entry)
        : base(inner, translation, linear)
    {
        Entry = entry;
    }
}

// A solid collider sitting at its body's origin uses Jitter's own shape directly: the contact
// tests then call its support mapping without going through a transform.

internal sealed class ColliderBox : BoxShape
{
    public readonly ColliderEntry Entry;
    public ColliderBox(in JVector size, ColliderEntry entry) : base(size) { Entry = entry; }
}

internal sealed class ColliderSphere : SphereShape
{
    public readonly ColliderEntry Entry;
    public ColliderSphere(float radius, ColliderEntry entry) : base(radius) { Entry = entry; }
}

internal sealed class ColliderCapsule : CapsuleShape
{
    public readonly ColliderEntry Entry;
    public ColliderCapsule(float radius, float length, ColliderEntry entry) : base(radius, length) { Entry = entry; }
}

internal static class ColliderShapes
{
    /// <summary>The collider behind a proxy of the tree, or null for anything that is not ours.</summary>
    public static ColliderEntry? EntryOf(object? proxy) => proxy switch
    {
        ColliderBox b => b.Entry,
        ColliderShape s => s.Entry,
        ColliderCapsule c => c.Entry,
        ColliderSphere p => p.Entry,
        _ => null,
    };
}

/// <summary>The solid the overlap pass tests a collider as.</summary>
internal enum SolidKind : byte { Other, Box, Sphere, Capsule }

internal enum BodyKind { Static, Rigid, Character }

/// <summary>
/// One body: a rigid body component with its compound shapes, a character controller's
/// capsule, or a single static collider. A static or kinematic body of triggers only has no
/// Jitter body (J is null): the overlap pass alone looks at it, at LastPos and LastRot.
/// </summary>
internal sealed class BodyEntry
{
    public BodyKind Kind;
    public RigidBody? Rb;
    public CharacterController? Cc;
    public SceneObject Obj = null!;
    public JBody? J;
    public bool Dead;
    /// <summary>New with each use of the entry, so a cache keyed on a body tells a reused entry from the body it once was.</summary>
    public int Serial;
    public readonly List<ColliderEntry> Colliders = new(1);

    // pose of the object as last read from or written to its transform (teleport detection)
    public Vector3 LastPos;
    public Quaternion LastRot = Quaternion.Identity;
    /// <summary>Move clock when the pose was last read (nothing on the chain moved since: no need to read it).</summary>
    public long SyncedAt = -1;
    /// <summary>A kinematic Jitter body given a velocity for the last step (the next step must stop it).</summary>
    public bool KinematicMoving;
    // component fields as last written back (the game writing them is detected by difference)
    public Vector3 LastVel, LastAngVel;

    public Vector3 PendingForce, PendingDv;
    public bool HasMoveTarget, HasRotTarget;
    public Vector3 MoveTarget;
    public Quaternion RotTarget;

    // settings as last applied to the Jitter body
    public bool MassDirty = true;
    // unit-density inertia and mass of its shapes with its triggers, while no shape changed
    public bool InertiaValid;
    public JSymmetricMatrix InertiaSum;
    public float InertiaTotal;
    public float AppliedMass = -1f;
    public bool AppliedKinematic, AppliedGravity, AppliedFreeze;
    public bool SettingsApplied;

    /// <summary>Its handler of Jitter's collision start, made once for the entry and kept through its reuses.</summary>
    public Action<Arbiter>? OnBeginCollide;

    /// <summary>Dynamic (simulated) body.</summary>
    public bool IsDynamic => Kind == BodyKind.Rigid && J != null && J.MotionType == MotionType.Dynamic;

    // what a body of its kind always has, for the code that runs only there: missing, it is a fault
    public JBody Jitter => J ?? throw Missing("Jitter body");
    public RigidBody Rigid => Rb ?? throw Missing("rigid body component");
    public CharacterController Character => Cc ?? throw Missing("character controller");

    private InvalidOperationException Missing(string what) => new($"physics: the {Kind} body of '{Obj.Path}' has no {what}");

    /// <summary>
    /// Back to the state of a new entry, holding nothing of the body it was, for its next use
    /// (its collider list and handler are kept: they are what reuse saves).
    /// </summary>
    public void Clear()
    {
        Kind = default; Rb = null; Cc = null; Obj = null!; J = null; Dead = false; Serial = 0;
        Colliders.Clear();
        LastPos = default; LastRot = Quaternion.Identity; SyncedAt = -1; KinematicMoving = false;
        LastVel = default; LastAngVel = default;
        PendingForce = default; PendingDv = default;
        HasMoveTarget = false; HasRotTarget = false; MoveTarget = default; RotTarget = default;
        MassDirty = true; InertiaValid = false; InertiaSum = default; InertiaTotal = 0f;
        AppliedMass = -1f; AppliedKinematic = false; AppliedGravity = false; AppliedFreeze = false;
        SettingsApplied = false;
    }
}

/// <summary>A component with volume hooks and the tags they listen for (<see cref="VolumeInterest"/>).</summary>
internal readonly struct VolumeReceiver
{
    public readonly GameComponent C;
    public readonly ulong Listen;
    public VolumeReceiver(GameComponent c, ulong listen) { C = c; Listen = listen; }
}

/// <summary>One live collider in the world.</summary>
internal sealed class ColliderEntry
{
    public Collider C = null!;
    public int Id;
    /// <summary>The body it belongs to; null once it has left (dead).</summary>
    public BodyEntry? Body;
    /// <summary>The Jitter shape of a solid (null for a trigger, which Jitter never sees).</summary>
    public RigidBodyShape? Shape;
    /// <summary>Shape numbers worked out for the current collider settings.</summary>
    public bool Built;
    // a trigger's stand-in for the mass numbers of a dynamic body (built on first use)
    public RigidBodyShape? MassInner;
    public TransformedShape? MassWrap;
    public bool Trigger;
    public bool Dead;

    // the built shape in its body's frame, for the overlap pass: a box's half extents, a
    // sphere's or capsule's radius, a capsule's half segment (along the local y axis)
    public SolidKind Kind;
    public Vector3 ShapePos;
    public Quaternion ShapeRot;
    public Vector3 Half;
    public float Radius, HalfSegment;

    // world pose of the shape, worked out once per overlap pass (Pose == the pass's stamp)
    public int Pose;
    public Vector3 WCentre, WAxisX, WAxisY, WAxisZ;
    // world bounds of the shape at that pose
    public Vector3 BMin, BMax;
    /// <summary>A box whose axes lie along the world's at that pose (its bounds are the box itself).</summary>
    public bool Aligned;

    // the event filter: the bit of the object's tag, the tags its receivers listen for, and
    // what they were worked out from (a change means work them out again)
    public ulong TagBit, Listen, OwnerListen, BodyListen;
    public string? FilterTag;
    public int FilterCountA = -1, FilterCountB, FilterEpoch, FilterBodySerial;
    // the components of its object, and of its body object, that have volume hooks, in order
    public VolumeReceiver[] OwnerReceivers = Array.Empty<VolumeReceiver>(), BodyReceivers = Array.Empty<VolumeReceiver>();
    public int OwnerReceiverCount, BodyReceiverCount;
    /// <summary>Its (tag, listened-for tags) signature in the overlap grid.</summary>
    public int Sig;

    /// <summary>First node of its list of overlap pairs (-1: none), so leaving drops just those.</summary>
    public int FirstPair = -1;
    /// <summary>Move clock when the shape's pose numbers were last checked.</summary>
    public long CheckedAt = -1;
    // what the current shape was built from (a difference means rebuild)
    public Vector3 RelPos;
    public Quaternion RelRot;
    public Vector3 Scale;
    public Vector4 Dims;
    /// <summary>The body object's world scale when the numbers above were worked out (NaN: never).</summary>
    public Vector3 BodyScale = new(float.NaN);

    /// <summary>On a rigid body or a character controller (volume events need one such side).</summary>
    public bool OnBody => LiveBody.Kind != BodyKind.Static;

    /// <summary>The body of a collider in the world; asking it of one that has left is a fault.</summary>
    public BodyEntry LiveBody => Body ?? throw Left();

    // the message is built apart, so the accessor stays small enough to inline in the overlap pass
    private InvalidOperationException Left() => new($"physics: {C.GetType().Name} {Id} has left its body");

    /// <summary>
    /// Back to the state of a new entry, holding nothing of the collider it was, for its next
    /// use (its receiver arrays are kept, emptied: they are what reuse saves besides the entry).
    /// </summary>
    public void Clear()
    {
        C = null!; Id = 0; Body = null; Shape = null; Built = false; MassInner = null; MassWrap = null;
        Trigger = false; Dead = false;
        Kind = default; ShapePos = default; ShapeRot = default; Half = default; Radius = 0f; HalfSegment = 0f;
        Pose = 0; WCentre = default; WAxisX = default; WAxisY = default; WAxisZ = default; BMin = default; BMax = default; Aligned = false;
        TagBit = 0; Listen = 0; OwnerListen = 0; BodyListen = 0; FilterTag = null;
        FilterCountA = -1; FilterCountB = 0; FilterEpoch = 0; FilterBodySerial = 0;
        Array.Clear(OwnerReceivers); Array.Clear(BodyReceivers);
        OwnerReceiverCount = 0; BodyReceiverCount = 0; Sig = 0;
        FirstPair = -1; CheckedAt = -1;
        RelPos = default; RelRot = default; Scale = default; Dims = default; BodyScale = new(float.NaN);
    }
}
