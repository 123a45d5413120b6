namespace Cinderhold.Engine;

/// <summary>
/// Button hotkeys. A key presses its button while held, as a finger on the button would, with
/// two differences: it never falls through to what lies under the button (a covered button or
/// one that takes no touches ignores its key, and a blocking marker over it stops the key), and
/// one key press reaches one button only.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<Button> hotkeyButtons = new();
    // keys that went down on a button this frame: a key has one meaning at a time
    private readonly List<string> keysTaken = new();

    private void ProcessHotkeys(InputState input)
    {
        keysTaken.Clear();
        for (int i = 0; i < hotkeyButtons.Count; i++)
        {
            var b = hotkeyButtons[i];
            var o = b.Owner;
            if (o == null || o.removed || !o.activeInHierarchy || !b.enabled || string.IsNullOrEmpty(b.hotkey))
            {
                // hidden while held: the key must go down again. Hidden by an operation of this
                // frame (a click, an earlier button's key), its release is still owed
                b.hotkeyHeld = false;
                if (b.hotkeyTarget != null) ReleaseHotkey(b);
                if (scene.tearingDown) return;
                continue;
            }
            if (!b.hotkeyHeld)
            {
                if (!input.GetKeyDown(b.hotkey) || keysTaken.Contains(b.hotkey)) continue;
                // a key held down on a blocked button stays spent until it goes down again
                b.hotkeyHeld = true;
                b.hotkeyTarget = HotkeyTarget(o, out var at);
                if (b.hotkeyTarget == null) continue;
                keysTaken.Add(b.hotkey);
                DeliverDown(b.hotkeyTarget, new PointerEvent(HostPointerId, PointerPhase.Down, at));
            }
            else if (!input.GetKey(b.hotkey))
            {
                ReleaseHotkey(b);
            }
            if (scene.tearingDown) return;
        }
    }

    private void ReleaseHotkey(Button b)
    {
        b.hotkeyHeld = false;
        var target = b.hotkeyTarget;
        b.hotkeyTarget = null;
        if (target != null) ReleaseTarget(target, b.Owner);
    }

    /// <summary>A button hidden, deactivated or disabled while its key is held gets its release once.</summary>
    private void EndHiddenHotkeys()
    {
        for (int i = 0; i < hotkeyButtons.Count; i++)
        {
            var b = hotkeyButtons[i];
            if (!b.hotkeyHeld || b.hotkeyTarget == null) continue;
            var o = b.Owner;
            if (o == null || o.removed) { b.hotkeyHeld = false; b.hotkeyTarget = null; continue; }
            if (!Hidden(o) && !Hidden(b.hotkeyTarget) && b.enabled) continue;
            // still held: the key must go down again once the button is back
            var target = b.hotkeyTarget;
            b.hotkeyTarget = null;
            ReleaseTarget(target, o);
            if (scene.tearingDown) return;
        }
    }

    /// <summary>What the button's key presses: the button, or nothing when it is covered or blocked.</summary>
    private SceneObject? HotkeyTarget(SceneObject element, out System.Numerics.Vector2 at)
    {
        UpdateLayout();
        var rect = ScreenRectOf(element);
        at = rect.Center;
        if (rect.Width <= 0f || rect.Height <= 0f) return HandlerFor(element);
        var hit = TopElement(at);
        if (hit == null) return RefusesTouches(element) ? null : HandlerFor(element);
        if (Blocks(hit) || !IsSelfOrDescendant(hit.Object, element)) return null;
        return HandlerFor(element);
    }

    // the button's own image switched off from touches (the speed-up button while a zombie blocks it)
    private static bool RefusesTouches(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g and not TextLabel && g.enabled) return !g.raycastTarget;
        return false;
    }
}
