using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// The scene's on-screen interface: layout of every canvas (this file), pointer routing and
/// hit tests (UiSystem.Pointers.cs), button hotkeys (UiSystem.Hotkeys.cs).
/// </summary>
public sealed partial class UiSystem
{
    private readonly Scene scene;
    private readonly List<UiCanvas> canvases = new();
    private readonly List<UiCanvas> canvasPool = new();
    private readonly List<UiElement> elementPool = new();
    // every canvas component of the scene, so a rebuild never walks objects outside the interface
    private readonly SlotList<Canvas, CanvasSlot> sceneCanvases = new(16);
    private int builtVersion = -1;

    public UiSystem(Scene scene) { this.scene = scene; }

    internal void CanvasJoined(Canvas c) => sceneCanvases.Add(c);
    internal void CanvasLeft(Canvas c) => sceneCanvases.Remove(c);

    /// <summary>Root canvases in draw order (sorting order, then scene order), after <see cref="UpdateLayout"/>.</summary>
    public IReadOnlyList<UiCanvas> Canvases => canvases;

    private float ScreenW => scene.Runtime.ScreenWidth;
    private float ScreenH => scene.Runtime.ScreenHeight;

    // ---- layout ----------------------------------------------------------------------------

    /// <summary>Refreshes the element lists (when the hierarchy changed) and every element's rectangle.</summary>
    public void UpdateLayout()
    {
        if (builtVersion != scene.UiVersion) Rebuild();
        SortCanvases();
        float w = ScreenW, h = ScreenH;
        for (int c = 0; c < canvases.Count; c++)
        {
            var uc = canvases[c];
            float k = uc.Canvas.ScaleFactorFor(w, h);
            uc.ScaleFactor = k;
            var list = uc.elements;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                e.frame = e.ParentIndex < 0 ? RootFrame(uc.Canvas, w, h) : ChildFrame(list[e.ParentIndex].frame, e.Object);
                e.ScreenRect = uc.Canvas.IsScreenSpace ? ToScreen(e.frame, k, h) : default;
                e.PixelScale = k * Math.Abs(e.frame.Scale.Y);
            }
        }
    }

    private void Rebuild()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            elementPool.AddRange(canvases[i].elements);
            canvases[i].elements.Clear();
            canvasPool.Add(canvases[i]);
        }
        canvases.Clear();
        hotkeyButtons.Clear();
        var all = sceneCanvases.Raw;
        for (int i = 0, n = sceneCanvases.RawCount; i < n; i++)
        {
            var canvas = all[i];
            if (canvas == null) continue;
            var o = canvas.Owner;
            if (o == null || o.removed || o.Scene != scene) continue;
            // one canvas per object counts, and a canvas inside a canvas is an ordinary part of the outer one
            if (o.GetComponent<Canvas>() != canvas || Scene.UnderCanvas(o.parent)) continue;
            UiCanvas uc;
            if (canvasPool.Count > 0) { uc = canvasPool[^1]; canvasPool.RemoveAt(canvasPool.Count - 1); uc.Canvas = canvas; }
            else uc = new UiCanvas(canvas);
            TreeKey(o, uc.treeKey);
            canvases.Add(uc);
        }
        // scene order is tree order (depth first); the registry is nearly in that order already
        for (int i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            int j = i - 1;
            while (j >= 0 && CompareTreeKeys(x.treeKey, canvases[j].treeKey) < 0) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
        for (int i = 0; i < canvases.Count; i++)
        {
            canvases[i].sceneOrder = i;
            AddElements(canvases[i], canvases[i].Canvas.Owner, -1, 0);
        }
        builtVersion = scene.UiVersion;
    }

    private static void TreeKey(SceneObject? o, List<int> key)
    {
        key.Clear();
        // a root's slot in the scene's root list keeps root order even before holes are squeezed out
        for (; o != null; o = o.parent) key.Add(o.parent == null ? o.rootSlot : o.parent.children.IndexOf(o));
    }

    private static int CompareTreeKeys(List<int> a, List<int> b)
    {
        int ia = a.Count - 1, ib = b.Count - 1;
        for (; ia >= 0 && ib >= 0; ia--, ib--)
            if (a[ia] != b[ib]) return a[ia] < b[ib] ? -1 : 1;
        return (ia >= 0 ? 1 : 0) - (ib >= 0 ? 1 : 0);
    }

    private void AddElements(UiCanvas uc, SceneObject o, int parentIndex, int depth)
    {
        if (o.removed) return;
        UiElement e;
        if (elementPool.Count > 0) { e = elementPool[^1]; elementPool.RemoveAt(elementPool.Count - 1); e.Object = o; e.Canvas = uc.Canvas; }
        else e = new UiElement(o, uc.Canvas);
        e.Layout = o.GetComponent<RectLayout>();
        e.Graphic = o.GetComponent<Graphic>();
        e.ParentIndex = parentIndex;
        e.Depth = depth;
        int index = uc.elements.Count;
        uc.elements.Add(e);
        for (int i = 0; i < o.components.Count; i++)
            if (o.components[i] is Button b) hotkeyButtons.Add(b); // a hotkey may be given later
        for (int i = 0; i < o.children.Count; i++) AddElements(uc, o.children[i], index, depth + 1);
    }

    private void SortCanvases()
    {
        // insertion sort: stable, allocation-free, and the list is nearly always sorted already
        for (int i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(x, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
    }

    private static bool Before(UiCanvas a, UiCanvas b) =>
        a.Canvas.sortingOrder != b.Canvas.sortingOrder ? a.Canvas.sortingOrder < b.Canvas.sortingOrder : a.sceneOrder < b.sceneOrder;

    private static UiFrame RootFrame(Canvas canvas, float screenW, float screenH)
    {
        var f = new UiFrame { Canvas = canvas, Scale = Vector2.One, Offset = Vector2.Zero };
        if (canvas.IsScreenSpace)
        {
            float k = canvas.ScaleFactorFor(screenW, screenH);
            f.Min = Vector2.Zero;
            f.Max = new Vector2(screenW / k, screenH / k);
        }
        else
        {
            // a world canvas is its own rectangle about its pivot; its transform places it
            var layout = canvas.Owner.GetComponent<RectLayout>();
            var size = layout != null ? layout.size : canvas.referenceResolution;
            var pivot = layout != null ? layout.pivot : new Vector2(0.5f, 0.5f);
            f.Min = -pivot * size;
            f.Max = f.Min + size;
        }
        return f;
    }

    private static UiFrame ChildFrame(in UiFrame parent, SceneObject o)
    {
        var layout = o.GetComponent<RectLayout>();
        Vector2 aMinF, aMaxF, pivot, sizeDelta;
        if (layout != null) { aMinF = layout.anchorMin; aMaxF = layout.anchorMax; pivot = layout.pivot; sizeDelta = layout.size; }
        else { aMinF = Vector2.Zero; aMaxF = Vector2.One; pivot = new Vector2(0.5f, 0.5f); sizeDelta = Vector2.Zero; }

        var span = parent.Max - parent.Min;
        var aMin = parent.Min + aMinF * span;
        var aMax = parent.Min + aMaxF * span;
        var size = aMax - aMin + sizeDelta;
        var lp = o.Transform.localPositionValue;
        var pivotPos = aMin + (aMax - aMin) * pivot + new Vector2(lp.X, lp.Y);
        var s = new Vector2(o.Transform.localScaleValue.X, o.Transform.localScaleValue.Y);

        var f = new UiFrame { Canvas = parent.Canvas };
        f.Min = pivotPos - pivot * size;
        f.Max = f.Min + size;
        // scaling about the pivot: parent-local = pivot + s·(p − pivot)
        f.Scale = parent.Scale * s;
        f.Offset = parent.Offset + parent.Scale * (pivotPos - s * pivotPos);
        return f;
    }

    private static UiRect ToScreen(in UiFrame f, float k, float screenH)
    {
        var r = f.CanvasRect;
        return new UiRect(r.X * k, screenH - (r.Y + r.Height) * k, r.Width * k, r.Height * k);
    }

    /// <summary>Places one object by walking up to its canvas (no cached state; exact at any moment).</summary>
    internal static bool Resolve(SceneObject o, out UiFrame frame)
    {
        frame = default;
        if (o == null || o.Scene == null) return false;
        if (o.parent != null && Resolve(o.parent, out var parentFrame))
        {
            frame = ChildFrame(parentFrame, o);
            return true;
        }
        var canvas = o.GetComponent<Canvas>();
        if (canvas == null) return false;
        var rt = o.Scene.Runtime;
        frame = RootFrame(canvas, rt.ScreenWidth, rt.ScreenHeight);
        return true;
    }

    /// <summary>An object's rectangle on screen now; empty when it is not on a screen-space canvas.</summary>
    public static UiRect ScreenRectOf(SceneObject o)
    {
        if (!Resolve(o, out var f) || !f.Canvas.IsScreenSpace || o.Scene is not { } scene) return default;
        var rt = scene.Runtime;
        return ToScreen(f, f.Canvas.ScaleFactorFor(rt.ScreenWidth, rt.ScreenHeight), rt.ScreenHeight);
    }
}

internal struct CanvasSlot : ISlotOf<Canvas>
{
    public static ref int Slot(Canvas c) => ref c.uiSlot;
}
