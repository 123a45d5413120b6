using Cinderhold.Engine;

namespace Cinderhold.Desktop.Rendering;

/// <summary>
/// The interface's opaque panels in draw order: an element wholly under a panel drawn after it
/// is not drawn (the death panel and its outlined labels under the down panel). Children draw
/// after their parents, so a panel never hides its own contents.
/// </summary>
public sealed class PanelStack
{
    private const int MaxPanels = 16;
    private readonly UiRect[] rects = new UiRect[MaxPanels];
    private readonly int[] orders = new int[MaxPanels];
    public int Count { get; private set; }

    /// <summary>Orders count the elements of the live screen-space canvases in draw order, from 0.</summary>
    public void Collect(UiSystem ui, int width, int height)
    {
        Count = 0;
        int order = 0;
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var uc = canvases[c];
            if (!uc.Canvas.IsScreenSpace || !uc.Canvas.IsLive) continue;
            var list = uc.Elements;
            float corner = UiRenderer.CornerRadius * uc.ScaleFactor;
            for (int i = 0; i < list.Count; i++, order++)
            {
                if (!ScreenCover.Solid(list, i, corner, width, height, out var inner)) continue;
                if (Count == MaxPanels) Drop();
                rects[Count] = inner;
                orders[Count++] = order;
            }
        }
    }

    // the earliest panel hides the least: the later ones cover it too, or it covers nothing after them
    private void Drop()
    {
        Array.Copy(rects, 1, rects, 0, MaxPanels - 1);
        Array.Copy(orders, 1, orders, 0, MaxPanels - 1);
        Count--;
    }

    /// <summary>Whether any panel is drawn after the element at this draw order (only such a panel can cover it).</summary>
    public bool AnyAfter(int order) => Count > 0 && orders[Count - 1] > order;

    /// <summary>Whether something drawn at this order within these bounds is wholly under a later panel.</summary>
    public bool Covers(int order, UiRect bounds)
    {
        for (int i = Count - 1; i >= 0 && orders[i] > order; i--)
        {
            var r = rects[i];
            if (bounds.X >= r.X && bounds.Y >= r.Y && bounds.Right <= r.Right && bounds.Bottom <= r.Bottom) return true;
        }
        return false;
    }
}
