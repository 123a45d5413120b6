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
    public RigidBody? attachedRigidbody => Owner?.GetComponentInParent<RigidBody>();

    internal override void OnLiveChanged(bool nowLive)
    {
        if (Scene == null) return;
        if (nowLive) Scene.Physics.AddCollider(this);
        else Scene.Physics.RemoveCollider(this);
    }

    [NotCloned] internal object? physicsHandle;
    internal override void OnCloned() { physicsHandle = null; }
}
