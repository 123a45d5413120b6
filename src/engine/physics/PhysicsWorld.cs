using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>The scene's physics. (Placeholder: no simulation yet.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene scene;
    public Vector3 Gravity = new(0, -9.81f, 0);

    public PhysicsWorld(Scene scene) { this.scene = scene; }

    internal void AddCollider(Collider c) { }
    internal void RemoveCollider(Collider c) { }
    internal void AddBody(RigidBody b) { }
    internal void RemoveBody(RigidBody b) { }
    internal void AddForce(RigidBody b, Vector3 f, ForceMode mode) { }
    internal void MovePosition(RigidBody b, Vector3 p) { }
    internal void MoveRotation(RigidBody b, Quaternion q) { }
    internal void Step(float dt) { }

    /// <summary>Nearest solid collider hit by the ray on the layers of the mask.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    public void Dispose() { }
}
