namespace Cinderhold.Desktop.Rendering;

/// <summary>What one quality level (Runtime.QualityLevel 0…5) means for drawing.</summary>
public readonly record struct QualityPreset(
    /// <summary>Fraction of the window's pixels the 3D view is drawn at (then scaled up).</summary>
    float RenderScale,
    /// <summary>Objects beyond this distance are not drawn; the fog ends there at the latest.</summary>
    float DrawDistance,
    /// <summary>Sun shadows projected on the ground.</summary>
    bool Shadows,
    /// <summary>Mesh detail (PrimitiveMeshes): 0 coarse, 1 the normal low-poly set, 2 rounder spheres and cylinders.</summary>
    int MeshDetail,
    /// <summary>Soft round shadows on the ground under what stands on it (where the sun's projection is off).</summary>
    bool Blobs)
{
    public static QualityPreset For(int level) => level switch
    {
        <= 0 => new(0.5f, 60f, false, 0, false),
        1 => new(0.67f, 90f, false, 0, true),
        2 => new(1f, 130f, false, 0, true),
        3 => new(1f, 170f, true, 1, false),
        4 => new(1f, 230f, true, 1, false),
        _ => new(1f, 400f, true, 2, false),
    };
}
