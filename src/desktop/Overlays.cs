using System.Numerics;

namespace Cinderhold.Desktop;

/// <summary>
/// Where the window's own overlays go. The interface fills the screen's edges (labels top left,
/// the aim slider top right, context buttons on the right, sticks and fire bottom), so the
/// overlays take the middle, with text sized to the window so they stay clear of the edges at
/// 800×600 as at 1920×1080.
/// </summary>
public static class Overlays
{
    /// <summary>Window scale against the 1280×720 reference, never above 1.5.</summary>
    private static float Scale(int w, int h) => Math.Clamp(MathF.Min(w / 1280f, h / 720f), 0.5f, 1.5f);

    public static float StatsSize(int w, int h) => MathF.Max(10f, 17f * Scale(w, h));
    public static float ControlsSize(int w, int h) => MathF.Max(10f, 19f * Scale(w, h));

    public static Vector2 TopCentre(int w, Vector2 extent) => new(MathF.Round((w - extent.X) * 0.5f), 8f);

    public static Vector2 Centre(int w, int h, Vector2 extent) =>
        new(MathF.Round((w - extent.X) * 0.5f), MathF.Round(MathF.Max(8f, (h - extent.Y) * 0.5f)));
}
