using Cinderhold.Engine;

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// The parts of the window that opaque screen-space panels cover (the death panel, a machine's
/// panel): the 3D view under them is never seen, so a part wholly behind one is not drawn. Only
/// plain opaque images count (no buttons, sliders or sticks, whose colours change), and their
/// rounded corners are left out.
/// </summary>
public sealed class ScreenCover
{
    /// <summary>Panels smaller than this share of the window are not worth testing every part against.</summary>
    private const float MinShare = 0.04f;
    private const int MaxRects = 8;

    // window fractions as the view's tangent space: x right and y up, −1…1
    private readonly float[] x0 = new float[MaxRects], x1 = new float[MaxRects], y0 = new float[MaxRects], y1 = new float[MaxRects];
    public int Count { get; private set; }

    /// <summary>The shown opaque panels of the scene's screen-space canvases; the layout must be current.</summary>
    public void Collect(Scene scene, int width, int height)
    {
        Count = 0;
        if (width <= 0 || height <= 0) return;
        var canvases = scene.Ui.Canvases;
        for (int c = 0; c < canvases.Count && Count < MaxRects; c++)
        {
            var uc = canvases[c];
            if (!uc.Canvas.IsScreenSpace || !uc.Canvas.IsLive) continue;
            var list = uc.Elements;
            float inset = UiRenderer.CornerRadius * uc.ScaleFactor;
            for (int i = 0; i < list.Count && Count < MaxRects; i++)
            {
                if (!Solid(list, i, inset, width, height, out var r) || r.Width * r.Height < MinShare * width * height) continue;
                x0[Count] = r.X / width * 2f - 1f;
                x1[Count] = r.Right / width * 2f - 1f;
                y0[Count] = 1f - r.Bottom / height * 2f;
                y1[Count] = 1f - r.Y / height * 2f;
                Count++;
            }
        }
    }

    /// <summary>The square part of a shown opaque panel, in screen pixels (its rounded corners of this radius left out).</summary>
    internal static bool Solid(IReadOnlyList<UiElement> list, int index, float cornerRadius, int width, int height, out UiRect inner)
    {
        inner = default;
        var e = list[index];
        if (!IsOpaquePanel(e, list)) return false;
        var r = e.ScreenRect;
        bool full = r.Width >= width - 1 && r.Height >= height - 1;
        float k = full ? 0f : cornerRadius;
        if (r.Width <= 2 * k || r.Height <= 2 * k) return false;
        inner = new UiRect(r.X + k, r.Y + k, r.Width - 2 * k, r.Height - 2 * k);
        return true;
    }

    private static bool IsOpaquePanel(UiElement e, IReadOnlyList<UiElement> list)
    {
        var o = e.Object;
        if (!o.Exists || !o.ActiveInHierarchy) return false;
        if (e.ParentIndex >= 0)
        {
            // a slider's fill and a stick's knob are drawn their own way
            var parent = list[e.ParentIndex].Object;
            if (parent.GetComponent<Slider>() != null || parent.GetComponent<Joystick>() != null) return false;
        }
        bool opaque = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Button or Slider or Joystick: return false;
                case Image img when img.enabled && img.color.a >= 0.999f: opaque = true; break;
            }
        }
        return opaque;
    }

    /// <summary>
    /// Whether a sphere in view space (x right, y up, z forward) is wholly behind one panel, for
    /// a view whose half angles have these tangents. A sphere around the eye is never hidden.
    /// </summary>
    public bool Hides(float x, float y, float z, float radius, float tanH, float tanV)
    {
        if (Count == 0 || z <= radius * 1.001f) return false;
        Extent(x, z, radius, out float lx, out float hx);
        Extent(y, z, radius, out float ly, out float hy);
        lx /= tanH; hx /= tanH; ly /= tanV; hy /= tanV;
        for (int i = 0; i < Count; i++)
            if (lx >= x0[i] && hx <= x1[i] && ly >= y0[i] && hy <= y1[i]) return true;
        return false;
    }

    /// <summary>The sphere's silhouette along one axis, as tangents (a over z) of its two tangent lines.</summary>
    private static void Extent(float a, float z, float r, out float lo, out float hi)
    {
        float d = z * z - r * r;
        float s = r * MathF.Sqrt(MathF.Max(0f, a * a + d));
        lo = (a * z - s) / d;
        hi = (a * z + s) / d;
    }
}
