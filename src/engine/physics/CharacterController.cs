using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// An upright capsule the game moves with <see cref="Move"/>: it slides along solid static and
/// kinematic geometry, climbs steps up to <see cref="stepOffset"/>, and stands on slopes up to
/// <see cref="slopeLimit"/> degrees. Rotation of its object does not tilt it. The capsule is a
/// solid kinematic collider: it pushes dynamic bodies and reports trigger volumes it walks into.
/// </summary>
public sealed class CharacterController : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public float stepOffset = 0.3f;
    public float slopeLimit = 45f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth = 0.01f;

    internal bool grounded;
    internal Vector3 lastVelocity;
    internal CollisionFlags lastFlags;

    /// <summary>True when the capsule touched walkable ground during the last move.</summary>
    public bool isGrounded => grounded;

    /// <summary>Displacement of the last move divided by the elapsed time of that frame or step.</summary>
    public Vector3 velocity => lastVelocity;

    public CollisionFlags collisionFlags => lastFlags;

    /// <summary>Moves by <paramref name="motion"/> (world metres), sliding along what blocks it.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var scene = Scene;
        if (scene == null || !IsLive) return CollisionFlags.None;
        return scene.Physics.MoveCharacter(this, motion);
    }
}
