// being reworked with the physics and interface changes: annotated for nullable references once those land
#nullable disable

using System.Numerics;

namespace Cinderhold.Engine;

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
}
