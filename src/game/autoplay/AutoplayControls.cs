using System.Numerics;
using Cinderhold.Engine;

namespace Cinderhold.Game.Autoplay;

/// <summary>
/// The autoplayer's hands: only what a player's devices put into the frame's input — the movement
/// stick's value, a mouse drag on the look area, and keys (which press their buttons through the
/// interface's hotkeys). Nothing here writes a game component's field.
/// </summary>
public sealed class AutoplayControls
{
    /// <summary>Frames a tapped key stays down, long enough for the button to see its press.</summary>
    public const int TapFrames = 2;
    // the look drag lifts and starts again once the pointer wandered this far, as a finger would
    private const float DragReach = 120f;

    private readonly Runtime rt;
    private readonly Dictionary<string, int> tapped = new(StringComparer.Ordinal);
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> heldThisFrame = new(StringComparer.Ordinal);
    private readonly List<string> scratch = new();
    private Joystick stick;
    private Scene stickScene;
    private bool dragging;
    private Vector2 dragStart, dragAt;

    public AutoplayControls(Runtime runtime) { rt = runtime; }

    /// <summary>
    /// Where the look drag starts: a point of the look area that nothing lies over now (a panel,
    /// a context button), found by the interface's own hit test, as a thumb would find one.
    /// </summary>
    private Vector2 LookPoint()
    {
        var scene = rt.CurrentScene;
        var area = scene?.Find("lookarea");
        float w = rt.ScreenWidth, h = rt.ScreenHeight;
        if (scene == null || area == null) return new Vector2(w * 0.62f, h * 0.3f);
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 6; col++)
            {
                var at = new Vector2(w * (0.58f + col * 0.07f), h * (0.2f + row * 0.12f));
                if (scene.Ui.HitTest(at) == area) return at;
            }
        return new Vector2(w * 0.62f, h * 0.3f);
    }

    public void BeginFrame()
    {
        heldThisFrame.Clear();
        scratch.Clear();
        foreach (var (key, left) in tapped) scratch.Add(key);
        foreach (var key in scratch)
        {
            int left = tapped[key] - 1;
            if (left <= 0) { tapped.Remove(key); if (!held.Contains(key)) rt.Input.Release(key); }
            else tapped[key] = left;
        }
    }

    /// <summary>After the plan ran: keys not held this frame are let go.</summary>
    public void EndFrame()
    {
        scratch.Clear();
        foreach (var k in held) if (!heldThisFrame.Contains(k)) scratch.Add(k);
        foreach (var k in scratch) { held.Remove(k); if (!tapped.ContainsKey(k)) rt.Input.Release(k); }
    }

    /// <summary>Presses a key for a couple of frames (a button's hotkey presses the button once).</summary>
    public void Tap(string key)
    {
        if (tapped.ContainsKey(key) || held.Contains(key)) return;
        rt.Input.Press(key);
        tapped[key] = TapFrames;
    }

    /// <summary>Holds a key down this frame (call every frame it should stay down).</summary>
    public void Hold(string key)
    {
        heldThisFrame.Add(key);
        if (held.Add(key)) rt.Input.Press(key);
    }

    /// <summary>The movement stick's value, as WASD or a thumb would set it.</summary>
    public void Move(Vector2 value)
    {
        var scene = rt.CurrentScene;
        if (scene != stickScene) { stickScene = scene; stick = scene?.Find("movejoystick")?.GetComponent<Joystick>(); }
        if (stick == null) return;
        if (value.LengthSquared() > 1f) value = Vector2.Normalize(value);
        stick.SetExternal(value);
    }

    /// <summary>Drags the mouse on the look area by <paramref name="dx"/> pixels this frame (0 lets the drag rest).</summary>
    public void Look(float dx)
    {
        var input = rt.Input;
        if (dragging && MathF.Abs(dragAt.X + dx - dragStart.X) > DragReach)
        {
            input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Up, dragAt));
            dragging = false;
            return; // the next frame puts the finger down again
        }
        if (!dragging)
        {
            dragStart = dragAt = LookPoint();
            input.MousePosition = dragAt;
            input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Down, dragAt));
            dragging = true;
            return;
        }
        if (dx == 0f) return;
        dragAt.X += dx;
        input.MousePosition = dragAt;
        input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Move, dragAt));
    }

    /// <summary>Lets go of everything (a scene change, a panel in the way, the end of the run).</summary>
    public void ReleaseAll()
    {
        if (dragging) rt.Input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Up, dragAt));
        dragging = false;
        foreach (var k in held) rt.Input.Release(k);
        foreach (var k in tapped.Keys) rt.Input.Release(k);
        held.Clear();
        tapped.Clear();
        if (stick != null && stick.Owner != null) stick.SetExternal(Vector2.Zero);
    }
}
