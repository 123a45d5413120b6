/*
 * Holds a box's dimensions; the inherited OnLiveChanged registers it with the scene's physics.
 */
using System.Numerics;

namespace Cinderhold.Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
}
