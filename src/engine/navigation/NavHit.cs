using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>Result of a point or ray query on the mesh.</summary>
public struct NavHit
{
    /// <summary>The point on the mesh (nearest point, or where a ray left the walkable area).</summary>
    public Vector3 position;
    public float distance;
    public bool hit;
}
