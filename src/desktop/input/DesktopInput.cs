using System.Numerics;
using Cinderhold.Engine;
using Raylib_cs;

namespace Cinderhold.Desktop.Input;

/// <summary>
/// Fills the engine's input state from the keyboard, the mouse and a pad once a frame, before the
/// frame runs. WASD/arrows (and the pad's left stick) drive the scene's movement joystick, so the
/// game sees the same control a finger would move; the right mouse button looks around
/// (<see cref="MouseLook"/>); the pad plays through <see cref="PadInput"/>.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>Mouse movement in pixels times this is one unit of "Mouse X" / "Mouse Y".</summary>
    public const float MouseAxisPerPixel = 0.1f;

    private readonly (KeyboardKey Key, string Name)[] keys;
    private readonly string moveJoystickPart;
    private Scene? joystickScene;
    private Joystick? moveJoystick;
    private bool drivingJoystick;
    private bool mouseDown;
    private Vector2 lastMouse;
    private bool cursorLocked, cursorHidden;
    private Vector2 lookMouse, lookStart;
    private bool lookJustBegan;
    private readonly IGamepad gamepad;
    private readonly PadInput pad = new();
    private readonly MouseLook mouseLook = new();
    // a raw press of the left button heard, and whether raylib has shown the button down since
    private bool rawPressed, shownDownSincePress;
    // raylib showed the left button down at the last poll
    private bool leftShownDown;
    private QuickClicks? quickClicks;

    /// <summary>The pad was the last device used: badges name its buttons.</summary>
    public bool PadLastUsed { get; private set; }
    /// <summary>The button the pad's d-pad points at.</summary>
    public SceneObject? PadFocus => pad.Focused;

    public DesktopInput(string moveJoystickPart, IGamepad? gamepad = null)
    {
        this.gamepad = gamepad ?? new RaylibGamepad();
        this.moveJoystickPart = string.IsNullOrEmpty(moveJoystickPart) ? "move" : moveJoystickPart;
        var list = new List<(KeyboardKey, string)>();
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++) list.Add((k, ((char)('A' + (k - KeyboardKey.A))).ToString()));
        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++) list.Add((k, ((char)('0' + (k - KeyboardKey.Zero))).ToString()));
        for (var k = KeyboardKey.F1; k <= KeyboardKey.F12; k++) list.Add((k, "F" + (1 + (k - KeyboardKey.F1))));
        list.Add((KeyboardKey.Space, "Space"));
        list.Add((KeyboardKey.Escape, "Escape"));
        list.Add((KeyboardKey.Enter, "Enter"));
        list.Add((KeyboardKey.Tab, "Tab"));
        list.Add((KeyboardKey.Backspace, "Backspace"));
        list.Add((KeyboardKey.LeftShift, "LeftShift"));
        list.Add((KeyboardKey.RightShift, "RightShift"));
        list.Add((KeyboardKey.LeftControl, "LeftControl"));
        list.Add((KeyboardKey.LeftAlt, "LeftAlt"));
        list.Add((KeyboardKey.Up, "Up"));
        list.Add((KeyboardKey.Down, "Down"));
        list.Add((KeyboardKey.Left, "Left"));
        list.Add((KeyboardKey.Right, "Right"));
        keys = list.ToArray();
        // a key name two devices hold is let go when the last of them lets go
        pad.AlsoHeldBy = name => mouseLook.Holds(name) || KeyboardHolds(name);
        mouseLook.AlsoHeldBy = name => pad.Holds(name) || KeyboardHolds(name);
    }

    private bool KeyboardHolds(string name)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].Name != name) continue;
            int code = (int)keys[i].Key;
            return Raylib.IsKeyDown(keys[i].Key) && !(code < spentKey.Length && spentKey[code]);
        }
        return false;
    }

    /// <summary>The joystick WASD drives: the first one whose object name contains the configured part.</summary>
    public Joystick? MoveJoystick => moveJoystick;

    private readonly bool[] tapped = new bool[512];
    // keys and the left button already down when the game gets the input back after a let-go (the
    // Escape that skipped an advert card, the click on its button): those presses were the card's,
    // so the game hears them only once they have been let up
    private readonly bool[] spentKey = new bool[512];
    private bool mouseSpent, letGo;

    public void Update(Runtime rt)
    {
        var input = rt.Input;
        // A tap shorter than a frame leaves no key down by the time we look; raylib still queues
        // it, so it counts as held for one frame and is let go on the next.
        int tappedKey;
        bool keyboardUsed = false;
        while ((tappedKey = FrameKeys.Next()) != 0)
        {
            keyboardUsed = true;
            if (tappedKey > 0 && tappedKey < tapped.Length) tapped[tappedKey] = true;
        }
        pad.Update(rt, gamepad, Raylib.GetFrameTime(), moveJoystickPart);

        bool resumed = letGo;
        letGo = false;
        var mouse = Raylib.GetMousePosition();
        var md = Raylib.GetMouseDelta();
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool quickClick = QuickClick(left, out bool repressed);
        // let go and pressed again between two polls (a quick second click): a new press, which
        // ends a spent one too
        if (repressed) mouseSpent = false;
        if (resumed && left) mouseSpent = true;
        if (mouseSpent) { if (left) left = false; else mouseSpent = false; }
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right) && Raylib.IsWindowFocused();
        // a captured cursor is put in the window's middle by raylib: the look follows the mouse's
        // movement from where the look began instead, and the cursor goes back there after
        // (the frame's delta just after the capture may hold raylib's own jump, so it is left out)
        bool wasLooking = mouseLook.Active;
        if (wasLooking) { lookMouse += lookJustBegan ? Vector2.Zero : md; mouse = lookMouse; }
        lookJustBegan = false;
        mouseLook.Update(rt, right, left && !repressed, mouse);
        if (mouseLook.Active && !wasLooking) { lookStart = lookMouse = mouse; lookJustBegan = true; }
        if (pad.UsedLastFrame) PadLastUsed = true;
        else if (keyboardUsed || md != Vector2.Zero || left || right) PadLastUsed = false;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, name) = keys[i];
            int code = (int)key;
            bool tap = code < tapped.Length && tapped[code];
            if (tap) tapped[code] = false;
            bool isDown = Raylib.IsKeyDown(key);
            if (code < spentKey.Length)
            {
                if (resumed && isDown) spentKey[code] = true;
                if (spentKey[code])
                {
                    if (isDown) { isDown = false; tap = false; }
                    else spentKey[code] = false;
                }
            }
            if (isDown) input.Press(name);
            else if (tap && !input.GetKey(name)) { input.Press(name); }
            else if (!HeldByDevice(name)) input.Release(name);
        }
        if (Raylib.IsKeyDown(KeyboardKey.Space) && !spentKey[(int)KeyboardKey.Space]) input.Press("Jump");
        else input.Release("Jump");

        float h = Axis(KeyboardKey.D, KeyboardKey.Right) - Axis(KeyboardKey.A, KeyboardKey.Left);
        float v = Axis(KeyboardKey.W, KeyboardKey.Up) - Axis(KeyboardKey.S, KeyboardKey.Down);
        input.SetAxis("Horizontal", h);
        input.SetAxis("Vertical", v);

        input.SetAxis("Mouse X", md.X * MouseAxisPerPixel);
        input.SetAxis("Mouse Y", -md.Y * MouseAxisPerPixel);
        input.MousePosition = mouse;

        // while the right button looks, the left one fires instead of pressing under the hidden
        // cursor; a press let go and made again between two polls comes up this frame and goes
        // down on the next, so the ticks between see the button up, as they see a finger's
        // second tap
        bool down = left && !mouseLook.LeftTaken && !repressed;
        // a click that went down and up between two polls: raylib kept nothing of it, the raw
        // events did; the interface gets its down and up together (it holds the up a frame)
        if (quickClick && !down && !mouseDown && !resumed && !mouseSpent && !right && !mouseLook.Active &&
            Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())
        {
            input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Down, mouse));
            input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Up, mouse));
            PadLastUsed = false;
        }
        if (down && !mouseDown) input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Down, mouse));
        else if (down && mouse != lastMouse) input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Move, mouse));
        else if (!down && mouseDown) input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Up, mouse));
        if (down) input.Press("Mouse0"); else input.Release("Mouse0");
        mouseDown = down;
        lastMouse = mouse;

        // raylib's desktop backend reports the held mouse as touch 0; only real extra points are touches
        input.ClearTouches();
        int touches = Raylib.GetTouchPointCount();
        if (touches > 1 || (touches == 1 && !left && !right))
        {
            for (int i = 0; i < touches; i++)
                input.AddTouch(new Touch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i), Vector2.Zero, PointerPhase.Move));
        }

        DriveJoystick(rt, h, v);
        ApplyCursor(rt);
        if (wasLooking && !mouseLook.Active)
        {
            var back = ReturnPoint();
            Raylib.SetMousePosition((int)back.X, (int)back.Y);
            input.MousePosition = lastMouse = back;
        }
    }

    /// <summary>
    /// Whether a left click came and went unseen by raylib: a raw press and its release were
    /// heard (in one frame or across two) and raylib never showed the button down in between.
    /// <paramref name="repressed"/>: raylib showed the button down at this poll and the last
    /// one, and it was let go and pressed again between them.
    /// </summary>
    private bool QuickClick(bool leftDown, out bool repressed)
    {
        (quickClicks ??= QuickClicks.Open()).Drain(out int presses, out int releases);
        // down at both polls, the events between start with a release and end with a press
        repressed = leftDown && leftShownDown && presses > 0 && releases > 0;
        leftShownDown = leftDown;
        if (presses > 0 && !rawPressed) { rawPressed = true; shownDownSincePress = false; }
        if (leftDown) shownDownSincePress = true;
        if (releases == 0 || !rawPressed) return false;
        bool unseen = !shownDownSincePress && !leftDown;
        rawPressed = false;
        shownDownSincePress = false;
        return unseen;
    }

    /// <summary>
    /// While the game does not read the devices (the attract mode plays): whether a left click was
    /// heard since the last look, however short. What was heard is used up, so it presses nothing
    /// once the game reads the devices again.
    /// </summary>
    public bool TakeHeardClicks()
    {
        TakeHeard(out int presses, out int releases);
        return presses > 0 || releases > 0;
    }

    /// <summary>
    /// While a card covers the game: whether the left button went down since the last look, however
    /// short the click (a touchpad tap comes and goes between two polls). What was heard is used up.
    /// </summary>
    public bool TakeHeardPresses()
    {
        TakeHeard(out int presses, out _);
        // the raw events are the whole display's: a click in another window is not ours
        return presses > 0 && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
    }

    private void TakeHeard(out int presses, out int releases)
    {
        (quickClicks ??= QuickClicks.Open()).Drain(out presses, out releases);
        rawPressed = shownDownSincePress = false;
        leftShownDown = false;
    }

    /// <summary>The game stops taking input for a while (an advert break): the look ends, the pad lets go.</summary>
    public void LetGo(Runtime rt)
    {
        letGo = true;
        bool looked = mouseLook.Active;
        mouseLook.End(rt, lookStart);
        pad.LetGo(rt.Input);
        ApplyCursor(rt);
        if (looked) { var back = ReturnPoint(); Raylib.SetMousePosition((int)back.X, (int)back.Y); }
    }

    // where the look began, inside the window: a window made smaller during the look would
    // otherwise get the cursor back outside it, over whatever lies beside it
    private Vector2 ReturnPoint() => new(
        Math.Clamp(lookStart.X, 0f, Math.Max(0, Raylib.GetScreenWidth() - 1)),
        Math.Clamp(lookStart.Y, 0f, Math.Max(0, Raylib.GetScreenHeight() - 1)));

    // the pad's buttons and the fire of the mouse look hold key names the keyboard does not
    private bool HeldByDevice(string name) => pad.Holds(name) || mouseLook.Holds(name);

    /// <summary>
    /// Whether the window captures the cursor: while the right button looks, or while the game
    /// locks it (the free flight's E) and is not paused. The pause panel (or an advert card) over a
    /// locked flight is clicked with the mouse like any other; the lock comes back on resume.
    /// </summary>
    public static bool CursorCaptured(Runtime rt, bool looking) =>
        looking || (rt.Input.CursorLocked && rt.Clock.TimeScale != 0f);

    /// <summary>
    /// The game's cursor lock and visibility requests, and the mouse look's capture, passed to the
    /// window once they change.
    /// </summary>
    private void ApplyCursor(Runtime rt)
    {
        var input = rt.Input;
        bool locked = CursorCaptured(rt, mouseLook.Active);
        if (locked != cursorLocked)
        {
            cursorLocked = locked;
            if (cursorLocked) Raylib.DisableCursor(); else Raylib.EnableCursor();
            cursorHidden = cursorLocked;
        }
        bool hide = !input.CursorVisible;
        if (!cursorLocked && hide != cursorHidden)
        {
            cursorHidden = hide;
            if (hide) Raylib.HideCursor(); else Raylib.ShowCursor();
        }
    }

    private void DriveJoystick(Runtime rt, float h, float v)
    {
        var scene = rt.CurrentScene;
        if (scene != joystickScene)
        {
            joystickScene = scene;
            moveJoystick = scene == null ? null : FindJoystick(scene, moveJoystickPart);
            drivingJoystick = false;
        }
        if (moveJoystick == null || !moveJoystick.Owner.Exists) return;
        if (h != 0 || v != 0)
        {
            var dir = new Vector2(h, v);
            if (dir.LengthSquared() > 1) dir = Vector2.Normalize(dir);
            moveJoystick.SetExternal(dir);
            drivingJoystick = true;
        }
        else if (drivingJoystick)
        {
            // let go once, then leave the joystick to the pointer
            moveJoystick.SetExternal(Vector2.Zero);
            drivingJoystick = false;
        }
    }

    public static Joystick? FindJoystick(Scene scene, string namePart)
    {
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Joystick j && j.Owner.Name.Contains(namePart, StringComparison.OrdinalIgnoreCase)) return j;
        return null;
    }

    private static float Axis(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;
}
