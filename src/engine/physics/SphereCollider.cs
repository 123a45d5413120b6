// being reworked with the physics and interface changes: annotated for nullable references once those land
#nullable disable

namespace Cinderhold.Engine;

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}
