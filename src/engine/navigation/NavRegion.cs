using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>An axis-aligned walkable rectangle of the mesh at one floor height (world units).</summary>
public readonly record struct NavRegion(float MinX, float MinZ, float MaxX, float MaxZ, float Y)
{
    public Vector3 Center => new((MinX + MaxX) * 0.5f, Y, (MinZ + MaxZ) * 0.5f);
}
