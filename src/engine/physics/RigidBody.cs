using System.Numerics;

namespace Cinderhold.Engine;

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

    [NotCloned] internal object? physicsHandle;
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
