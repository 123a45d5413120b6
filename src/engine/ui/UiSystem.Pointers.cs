using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// Hit tests and pointer routing. A pointer goes to the topmost element that takes touches; a
/// shown blocking marker (<see cref="Graphic.blocksPointer"/>) swallows it, so nothing under the
/// marker (the button it sits on included) sees the press. A press ends exactly once: by its
/// pointer coming up, or, when its element or an ancestor is hidden or deactivated meanwhile,
/// before the next frame's ticks. A pointer that comes up in the frame it went down has its up
/// delivered at the start of the next frame, so the ticks in between see the press.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Pointer id of presses made through <see cref="Press"/> and hotkeys.</summary>
    public const int HostPointerId = -1000;

    private struct PointerPress { public SceneObject Target; public Vector2 Last; public int DownPass; }
    private readonly Dictionary<int, PointerPress> pointers = new();
    // a press let go in the frame it went down (a click shorter than a frame): its up waits for
    // the next frame, so the frame's ticks see the button held once, as they do a tapped key
    private struct HeldUp { public int Id; public SceneObject Target; public PointerEvent Up; }
    private readonly List<HeldUp> heldUps = new();
    private int pointerPass;
    // element pressed through the host API → the object that took the press
    private readonly Dictionary<SceneObject, SceneObject> hostPresses = new();
    private readonly List<int> endedPointers = new();
    private readonly List<SceneObject> endedHostPresses = new();

    // ---- hit tests -------------------------------------------------------------------------

    /// <summary>The topmost active element whose graphic takes the pointer at this screen point, or null (refreshes the layout).</summary>
    public SceneObject? ElementAt(Vector2 screenPos)
    {
        UpdateLayout();
        return HitTest(screenPos);
    }

    public bool IsOverUi(Vector2 screenPos) => ElementAt(screenPos) != null;

    /// <summary>
    /// The topmost element taking the pointer at this screen point in the layout as it stands
    /// (no refresh): what a press there hits. Drawing code asks this for the hover highlight.
    /// </summary>
    public SceneObject? HitTest(Vector2 screenPos) => TopElement(screenPos)?.Object;

    /// <summary>Whether a press at this point is stopped by a shown blocking marker.</summary>
    public bool IsBlockedAt(Vector2 screenPos) => TopElement(screenPos) is { } e && Blocks(e);

    private UiElement? TopElement(Vector2 p)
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
                if (g == null || !g.IsLive || !(g.raycastTarget || g.blocksPointer)) continue;
                if (e.ScreenRect.Contains(p)) return e;
            }
        }
        return null;
    }

    // a hit always has its graphic: TopElement passes over elements without one
    private static bool Blocks(UiElement hit) => hit.Graphic is { blocksPointer: true };

    /// <summary>Who a press on a hit element reaches: nobody under a blocker, else its handler.</summary>
    private static SceneObject? Receiver(UiElement? hit) =>
        hit == null || Blocks(hit) ? null : HandlerFor(hit.Object);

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

    private static bool IsSelfOrDescendant(SceneObject? o, SceneObject ancestor)
    {
        for (; o != null; o = o.parent) if (o == ancestor) return true;
        return false;
    }

    // ---- pointer routing -------------------------------------------------------------------

    /// <summary>Delivers the frame's pointer events and hotkeys; the runtime calls it before the frame's ticks.</summary>
    internal void ProcessPointerEvents(InputState input)
    {
        pointerPass++;
        // the ups held back from last frame's short clicks come first
        DeliverHeldUps();
        if (scene.tearingDown) return;
        // hides made since the last frame (ticks, physics, late ticks) end their presses first
        EndHiddenPresses();
        if (scene.tearingDown) return;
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
        if (scene.tearingDown) return;
        // and so do the hides made by this frame's button operations
        EndHiddenPresses();
    }

    private void PointerDown(PointerEvent e)
    {
        // a second click of the same pointer within the frame: the first one's up goes now
        DeliverHeldUp(e.Id);
        // a down without its up (a lost release) ends the earlier press first
        if (pointers.Remove(e.Id, out var stale)) DeliverUp(stale.Target, new PointerEvent(e.Id, PointerPhase.Up, stale.Last));
        var target = Receiver(TopElement(e.Position));
        if (target == null) return;
        pointers[e.Id] = new PointerPress { Target = target, Last = e.Position, DownPass = pointerPass };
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
        if (p.DownPass == pointerPass) heldUps.Add(new HeldUp { Id = e.Id, Target = p.Target, Up = e });
        else DeliverUp(p.Target, e);
    }

    private void DeliverHeldUps()
    {
        // index loop: an up may load a scene; the list is cleared before any delivery can add to it
        int n = heldUps.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var h = heldUps[i];
            DeliverUp(h.Target, h.Up);
            if (scene.tearingDown) break;
        }
        heldUps.RemoveRange(0, n);
    }

    private void DeliverHeldUp(int id)
    {
        for (int i = 0; i < heldUps.Count; i++)
        {
            if (heldUps[i].Id != id) continue;
            var h = heldUps[i];
            heldUps.RemoveAt(i);
            DeliverUp(h.Target, h.Up);
            return;
        }
    }

    /// <summary>Whether a pointer (by id) is currently down on an element, and on which.</summary>
    public SceneObject? PressedBy(int pointerId)
    {
        if (pointers.TryGetValue(pointerId, out var p)) return p.Target;
        for (int i = 0; i < heldUps.Count; i++) if (heldUps[i].Id == pointerId) return heldUps[i].Target;
        return null;
    }

    private static bool Hidden(SceneObject o) => o.removed || !o.activeInHierarchy;

    /// <summary>
    /// Ends every press whose element (or an ancestor) was hidden or deactivated since it went
    /// down: the element gets its pointer-up, a button its release operations, once. Otherwise a
    /// held control that vanishes (the speed-up button when the player is pushed off its pad)
    /// would keep its press, and its guards, for ever.
    /// </summary>
    private void EndHiddenPresses()
    {
        if (pointers.Count > 0)
        {
            foreach (var kv in pointers) if (Hidden(kv.Value.Target)) endedPointers.Add(kv.Key);
            for (int i = 0; i < endedPointers.Count; i++)
            {
                int id = endedPointers[i];
                if (!pointers.Remove(id, out var p)) continue;
                DeliverUp(p.Target, new PointerEvent(id, PointerPhase.Up, p.Last));
                if (scene.tearingDown) { endedPointers.Clear(); return; }
            }
            endedPointers.Clear();
        }
        if (hostPresses.Count > 0)
        {
            foreach (var kv in hostPresses) if (Hidden(kv.Key) || Hidden(kv.Value)) endedHostPresses.Add(kv.Key);
            for (int i = 0; i < endedHostPresses.Count; i++)
            {
                Release(endedHostPresses[i]);
                if (scene.tearingDown) break;
            }
            endedHostPresses.Clear();
        }
        if (scene.tearingDown) return;
        EndHiddenHotkeys();
    }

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

    // the up reaches an element hidden since its down too: every press ends once
    private void DeliverUp(SceneObject target, PointerEvent e)
    {
        if (target.removed) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not IPointerUpHandler h || !c.enabled) continue;
            try { h.pointerUp(e); } catch (Exception ex) { scene.Report(c, "pointerUp", ex); }
        }
    }

    // ---- host presses ----------------------------------------------------------------------

    /// <summary>
    /// A pointer goes down on the element's centre, as a finger would: if another element covers
    /// that point, the cover gets it; a blocking marker there swallows it. Does nothing for an
    /// inactive element.
    /// </summary>
    public void Press(SceneObject element)
    {
        if (element == null || element.removed || !element.activeInHierarchy) return;
        if (hostPresses.Remove(element, out var earlier)) ReleaseTarget(earlier, element);
        UpdateLayout();
        var rect = ScreenRectOf(element);
        var at = rect.Center;
        SceneObject? target;
        if (rect.Width <= 0f || rect.Height <= 0f) target = HandlerFor(element); // not on screen: the element itself
        else
        {
            var hit = TopElement(at);
            // nothing there, or its own graphic or one of its parts: the element itself
            target = hit == null || (IsSelfOrDescendant(hit.Object, element) && !Blocks(hit))
                ? HandlerFor(element)
                : Receiver(hit);
        }
        if (target == null) return;
        hostPresses[element] = target;
        DeliverDown(target, new PointerEvent(HostPointerId, PointerPhase.Down, at));
    }

    /// <summary>
    /// A host device's own pointer goes down on this element at a screen position, without a hit
    /// test (the desktop's right-button look presses the look area wherever the mouse is over the
    /// view). Its later Move and Up events arrive as a finger's would. False for a hidden element.
    /// </summary>
    public bool PressWith(SceneObject element, int pointerId, Vector2 at)
    {
        if (element == null || element.removed || !element.activeInHierarchy) return false;
        DeliverHeldUp(pointerId);
        if (pointers.Remove(pointerId, out var stale)) DeliverUp(stale.Target, new PointerEvent(pointerId, PointerPhase.Up, stale.Last));
        var target = HandlerFor(element);
        pointers[pointerId] = new PointerPress { Target = target, Last = at };
        DeliverDown(target, new PointerEvent(pointerId, PointerPhase.Down, at));
        return true;
    }

    /// <summary>
    /// A host device's pointer comes up now, ahead of the frame's events, where it was last seen
    /// (a press handed over to another pointer of the same device: the left button's drag on the
    /// look area when the right button takes the look). False when it held nothing.
    /// </summary>
    public bool ReleaseWith(int pointerId)
    {
        DeliverHeldUp(pointerId);
        if (!pointers.Remove(pointerId, out var p)) return false;
        DeliverUp(p.Target, new PointerEvent(pointerId, PointerPhase.Up, p.Last));
        return true;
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
}
