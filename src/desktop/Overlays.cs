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

    /// <summary>Room kept round an overlay's panel at the window's edges, in pixels.</summary>
    public const float Margin = 8f;

    /// <summary>
    /// The text size at which a panel fits inside the window: <paramref name="size"/> itself when
    /// it does, else smaller in step with the text (a small or narrow window shows the whole list
    /// rather than cutting its last lines or its sides). <paramref name="text"/> is the text's
    /// extent at <paramref name="size"/>, <paramref name="padding"/> the panel's room round it.
    /// </summary>
    public static float FitSize(float size, Vector2 text, Vector2 padding, int w, int h)
    {
        if (text.X <= 0 || text.Y <= 0) return size;
        float k = MathF.Min((w - 2 * Margin - padding.X) / text.X, (h - 2 * Margin - padding.Y) / text.Y);
        return k >= 1f ? size : size * MathF.Max(k, 0.01f);
    }

    public static Vector2 TopCentre(int w, Vector2 extent) => new(MathF.Round((w - extent.X) * 0.5f), Margin);

    public static Vector2 Centre(int w, int h, Vector2 extent) =>
        new(MathF.Round((w - extent.X) * 0.5f), MathF.Round(MathF.Max(Margin, (h - extent.Y) * 0.5f)));
}
