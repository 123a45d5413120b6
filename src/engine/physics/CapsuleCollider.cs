namespace Cinderhold.Engine;

/// <summary>Capsule along local y (direction 1), x (0) or z (2).</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
}
