using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>What a bake needs to know about the agents and the scene.</summary>
public struct NavBuildSettings
{
    public float agentRadius;
    public float agentHeight;
    public float maxClimb;
    public float cellSize;
    public int walkableMask;
    public int obstacleMask;
    /// <summary>Area to bake (x and z used); an empty size fits the walkable colliders.</summary>
    public Vector3 boundsCenter;
    public Vector3 boundsSize;
    /// <summary>Largest side of a merged rectangle, in cells; smaller rectangles give better path costs.</summary>
    public int maxRegionCells;

    public static NavBuildSettings Default => new()
    {
        agentRadius = 0.4f, agentHeight = 1.8f, maxClimb = 0.4f, cellSize = 0.25f,
        walkableMask = -1, obstacleMask = -1, maxRegionCells = 32,
    };
}
