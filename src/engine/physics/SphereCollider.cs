/*
 * Adds a sphere's radius to Collider, 0.5 (diameter 1) unless set.
 */
namespace Cinderhold.Engine;

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}
