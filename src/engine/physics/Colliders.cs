using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// A collision shape. Belongs to the nearest rigid body on its object or an ancestor; with none
/// it is static. A trigger reports volumes instead of colliding.
/// </summary>
public abstract class Collider : GameComponent
{
    public Vector3 center;
    public bool isTrigger;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody attachedRigidbody => Owner?.GetComponentInParent<RigidBody>();

    internal override void OnLiveChanged(bool nowLive)
    {
        if (Scene == null) return;
        if (nowLive) Scene.Physics.AddCollider(this);
        else Scene.Physics.RemoveCollider(this);
    }

    [NotCloned] internal object physicsHandle;
    internal override void OnCloned() { physicsHandle = null; }
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}

/// <summary>Capsule along local y (direction 1), x (0) or z (2).</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
}

/// <summary>A rigid body: dynamic, or kinematic (moved by the game, pushes others, reports volumes).</summary>
public sealed class RigidBody : GameComponent
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    public float drag;
    public float angularDrag = 0.05f;
    public bool freezeRotation;
    public Vector3 velocity;
    public Vector3 angularVelocity;

    [NotCloned] internal object physicsHandle;
    internal override void OnCloned() { physicsHandle = null; }

    internal override void OnLiveChanged(bool nowLive)
    {
        if (Scene == null) return;
        if (nowLive) Scene.Physics.AddBody(this);
        else Scene.Physics.RemoveBody(this);
    }

    /// <summary>Adds a force (continuous, mass-scaled) for the next step.</summary>
    public void AddForce(Vector3 force) => Scene?.Physics.AddForce(this, force, ForceMode.Force);
    public void AddForce(Vector3 force, ForceMode mode) => Scene?.Physics.AddForce(this, force, mode);

    /// <summary>Moves a kinematic body to a position by the next step (sweeping through what lies between).</summary>
    public void MovePosition(Vector3 position) => Scene?.Physics.MovePosition(this, position);
    public void MoveRotation(Quaternion rotation) => Scene?.Physics.MoveRotation(this, rotation);
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
