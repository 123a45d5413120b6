using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>One laid-out element of a canvas, in draw order. Read by the renderer after <see cref="UiSystem.UpdateLayout"/>.</summary>
public sealed class UiElement
{
    public SceneObject Object { get; internal set; }
    public Canvas Canvas { get; internal set; }
    public RectLayout Layout { get; internal set; }
    /// <summary>The first graphic of the object (image, raw image, label), or null.</summary>
    public Graphic Graphic { get; internal set; }
    /// <summary>Index of the parent element in the canvas list; −1 for the canvas itself.</summary>
    public int ParentIndex { get; internal set; }
    public int Depth { get; internal set; }

    internal UiFrame frame;

    /// <summary>Screen pixels, origin top left (screen-space canvases only).</summary>
    public UiRect ScreenRect { get; internal set; }
    /// <summary>Canvas units, y up (world-space canvases: origin at the canvas pivot).</summary>
    public UiRect CanvasRect => frame.CanvasRect;
    /// <summary>Screen pixels per reference pixel for this element (canvas scale × local scales); sizes text.</summary>
    public float PixelScale { get; internal set; }

    /// <summary>Active and drawn: the object is active and the graphic enabled.</summary>
    public bool Visible => Object.activeInHierarchy && Graphic != null && Graphic.enabled;
}

/// <summary>One root canvas and its elements, parents before children, earlier siblings first.</summary>
public sealed class UiCanvas
{
    public Canvas Canvas { get; internal set; }
    public float ScaleFactor { get; internal set; }
    internal int sceneOrder;
    // tree position of the canvas object, leaf first: its index among its siblings at each level
    internal readonly List<int> treeKey = new();
    internal readonly List<UiElement> elements = new();
    public IReadOnlyList<UiElement> Elements => elements;
}

/// <summary>
/// An element's placement: its rectangle in its own local frame, and how that frame maps to
/// canvas units (canvas = offset + scale × local). Local scales compose through the tree.
/// </summary>
internal struct UiFrame
{
    public Canvas Canvas;
    public Vector2 Min, Max;
    public Vector2 Scale, Offset;

    public UiRect CanvasRect
    {
        get
        {
            var a = Offset + Scale * Min;
            var b = Offset + Scale * Max;
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            return new UiRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }
    }
}

/// <summary>
/// The scene's on-screen interface: layout of every canvas, pointer routing to the topmost
/// element that receives touches, button hotkeys, and the press API of hosts and tests.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Pointer id of presses made through <see cref="Press"/> and hotkeys.</summary>
    public const int HostPointerId = -1000;

    private readonly Scene scene;
    private readonly List<UiCanvas> canvases = new();
    private readonly List<UiCanvas> canvasPool = new();
    private readonly List<UiElement> elementPool = new();
    private readonly List<Button> hotkeyButtons = new();
    // every canvas component of the scene, so a rebuild never walks objects outside the interface
    private readonly SlotList<Canvas, CanvasSlot> sceneCanvases = new(16);
    private int builtVersion = -1;

    private struct PointerPress { public SceneObject Target; public Vector2 Last; }
    private readonly Dictionary<int, PointerPress> pointers = new();
    private readonly Dictionary<SceneObject, SceneObject> hostPresses = new();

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
            var o = canvas?.Owner;
            if (o == null || o.removed || o.Scene != scene) continue;
            // one canvas per object counts, and a canvas inside a canvas is an ordinary part of the outer one
            if (o.GetComponent<Canvas>() != canvas || Scene.UnderCanvas(o.parent)) continue;
            UiCanvas uc;
            if (canvasPool.Count > 0) { uc = canvasPool[^1]; canvasPool.RemoveAt(canvasPool.Count - 1); }
            else uc = new UiCanvas();
            uc.Canvas = canvas;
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

    private static void TreeKey(SceneObject o, List<int> key)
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
        if (elementPool.Count > 0) { e = elementPool[^1]; elementPool.RemoveAt(elementPool.Count - 1); }
        else e = new UiElement();
        e.Object = o;
        e.Canvas = uc.Canvas;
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
        if (!Resolve(o, out var f) || !f.Canvas.IsScreenSpace) return default;
        var rt = o.Scene.Runtime;
        return ToScreen(f, f.Canvas.ScaleFactorFor(rt.ScreenWidth, rt.ScreenHeight), rt.ScreenHeight);
    }

    // ---- hit tests -------------------------------------------------------------------------

    /// <summary>The topmost active element whose graphic receives touches at this screen point, or null.</summary>
    public SceneObject ElementAt(Vector2 screenPos)
    {
        UpdateLayout();
        return HitTest(screenPos);
    }

    public bool IsOverUi(Vector2 screenPos) => ElementAt(screenPos) != null;

    private SceneObject HitTest(Vector2 p)
    {
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var uc = canvases[c];
            if (!uc.Canvas.IsScreenSpace || !uc.Canvas.IsLive) continue;
            var list = uc.elements;
            // later in the list = drawn later = on top (later siblings, children over parents)
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                var g = e.Graphic;
                if (g == null || !g.raycastTarget || !g.IsLive) continue;
                if (e.ScreenRect.Contains(p)) return e.Object;
            }
        }
        return null;
    }

    /// <summary>
    /// Who handles a pointer on a hit element: the element itself if it has a pointer handler,
    /// else its nearest ancestor that has one (a label on a button presses the button), else the
    /// element alone, which then simply swallows the pointer.
    /// </summary>
    private static SceneObject HandlerFor(SceneObject hit)
    {
        for (var o = hit; o != null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerDownHandler or IPointerUpHandler or IDragHandler) return o;
        }
        return hit;
    }

    // ---- pointer routing -------------------------------------------------------------------

    /// <summary>Delivers the frame's pointer events and hotkeys; the runtime calls it before the frame's ticks.</summary>
    internal void ProcessPointerEvents(InputState input)
    {
        var events = input.PointerEvents;
        if (events.Count > 0) UpdateLayout();
        else if (builtVersion != scene.UiVersion) Rebuild(); // the hotkey list
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Phase)
            {
                case PointerPhase.Down: PointerDown(e); break;
                case PointerPhase.Move: PointerMove(e); break;
                case PointerPhase.Up: PointerUp(e); break;
            }
            if (scene.tearingDown) return;
        }
        ProcessHotkeys(input);
    }

    private void PointerDown(PointerEvent e)
    {
        // a down without its up (a lost release) ends the earlier press first
        if (pointers.Remove(e.Id, out var stale)) DeliverUp(stale.Target, new PointerEvent(e.Id, PointerPhase.Up, stale.Last));
        var hit = HitTest(e.Position);
        if (hit == null) return;
        var target = HandlerFor(hit);
        pointers[e.Id] = new PointerPress { Target = target, Last = e.Position };
        DeliverDown(target, e);
    }

    private void PointerMove(PointerEvent e)
    {
        if (!pointers.TryGetValue(e.Id, out var p)) return;
        var delta = e.Position - p.Last;
        p.Last = e.Position;
        pointers[e.Id] = p;
        if (delta != Vector2.Zero) DeliverDrag(p.Target, e, delta);
    }

    private void PointerUp(PointerEvent e)
    {
        if (!pointers.Remove(e.Id, out var p)) return;
        if (e.Position != p.Last) DeliverDrag(p.Target, new PointerEvent(e.Id, PointerPhase.Move, e.Position), e.Position - p.Last);
        DeliverUp(p.Target, e);
    }

    /// <summary>Whether a pointer (by id) is currently down on an element, and on which.</summary>
    public SceneObject PressedBy(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p.Target : null;

    private void DeliverDown(SceneObject target, PointerEvent e)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IPointerDownHandler h || !c.IsLive) continue;
            try { h.pointerDown(e); } catch (Exception ex) { scene.Report(c, "pointerDown", ex); }
        }
    }

    private void DeliverDrag(SceneObject target, PointerEvent e, Vector2 delta)
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IDragHandler h || !c.IsLive) continue;
            try { h.drag(e, delta); } catch (Exception ex) { scene.Report(c, "drag", ex); }
        }
    }

    // an element hidden or disabled since the down gets no up, as in the engines the game was made for
    private void DeliverUp(SceneObject target, PointerEvent e)
    {
        if (target.removed) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IPointerUpHandler h || !c.IsLive) continue;
            try { h.pointerUp(e); } catch (Exception ex) { scene.Report(c, "pointerUp", ex); }
        }
    }

    // ---- host presses and hotkeys ----------------------------------------------------------

    /// <summary>
    /// A pointer goes down on the element's centre, as a finger would: if another element covers
    /// that point (a marker over a button), the cover gets it. Does nothing for an inactive element.
    /// </summary>
    public void Press(SceneObject element)
    {
        if (element == null || element.removed || !element.activeInHierarchy) return;
        if (hostPresses.Remove(element, out var earlier)) ReleaseTarget(earlier, element);
        var target = PressTarget(element, out var at);
        hostPresses[element] = target;
        DeliverDown(target, new PointerEvent(HostPointerId, PointerPhase.Down, at));
    }

    /// <summary>The pointer of an earlier <see cref="Press"/> comes up; nothing if the element was not pressed.</summary>
    public void Release(SceneObject element)
    {
        if (element == null || !hostPresses.Remove(element, out var target)) return;
        ReleaseTarget(target, element);
    }

    public void Click(SceneObject element)
    {
        Press(element);
        Release(element);
    }

    private void ReleaseTarget(SceneObject target, SceneObject element)
    {
        var at = ScreenRectOf(element).Center;
        DeliverUp(target, new PointerEvent(HostPointerId, PointerPhase.Up, at));
    }

    private SceneObject PressTarget(SceneObject element, out Vector2 at)
    {
        UpdateLayout();
        var rect = ScreenRectOf(element);
        at = rect.Center;
        if (rect.Width <= 0f || rect.Height <= 0f) return HandlerFor(element);
        var hit = HitTest(at);
        // its own graphic or one of its parts: the element itself; nothing there: still the element
        if (hit == null || IsSelfOrDescendant(hit, element)) return HandlerFor(element);
        return HandlerFor(hit);
    }

    private static bool IsSelfOrDescendant(SceneObject o, SceneObject ancestor)
    {
        for (; o != null; o = o.parent) if (o == ancestor) return true;
        return false;
    }

    private void ProcessHotkeys(InputState input)
    {
        for (int i = 0; i < hotkeyButtons.Count; i++)
        {
            var b = hotkeyButtons[i];
            var o = b.Owner;
            if (o == null || o.removed || !o.activeInHierarchy || !b.enabled || string.IsNullOrEmpty(b.hotkey))
            {
                // hidden while held: the press is dropped, and the key must go down again
                b.hotkeyHeld = false;
                b.hotkeyTarget = null;
                continue;
            }
            if (!b.hotkeyHeld)
            {
                if (!input.GetKeyDown(b.hotkey)) continue;
                b.hotkeyHeld = true;
                b.hotkeyTarget = PressTarget(o, out var at);
                DeliverDown(b.hotkeyTarget, new PointerEvent(HostPointerId, PointerPhase.Down, at));
            }
            else if (!input.GetKey(b.hotkey))
            {
                b.hotkeyHeld = false;
                var target = b.hotkeyTarget;
                b.hotkeyTarget = null;
                if (target != null) ReleaseTarget(target, o);
            }
            if (scene.tearingDown) return;
        }
    }
}

internal struct CanvasSlot : ISlotOf<Canvas>
{
    public static ref int Slot(Canvas c) => ref c.uiSlot;
}
