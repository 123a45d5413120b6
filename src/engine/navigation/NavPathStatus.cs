namespace Cinderhold.Engine;

public enum NavPathStatus
{
    /// <summary>The path ends at the destination (or its nearest walkable point).</summary>
    Complete,
    /// <summary>The destination lies in a part the start cannot reach; the path ends at the closest reachable point.</summary>
    Partial,
    /// <summary>No path: no mesh, or the start is nowhere near walkable ground.</summary>
    Invalid,
}
