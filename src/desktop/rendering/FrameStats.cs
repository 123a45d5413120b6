namespace Cinderhold.Desktop.Rendering;

/// <summary>Counts of the last drawn frame (F3 overlay, benchmarks).</summary>
public struct FrameStats
{
    public int DrawCalls;
    public int Instances;
    public int Culled;
    public int Renderers;
    /// <summary>Triangles handed to the GL for the meshes and their shadows (before back faces are culled).</summary>
    public int Triangles;
    public int Blobs;
    /// <summary>CPU time spent collecting and culling the parts, milliseconds.</summary>
    public double GatherMs;
}
