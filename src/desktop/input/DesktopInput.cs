using System.Numerics;
using Cinderhold.Engine;
using Raylib_cs;

namespace Cinderhold.Desktop.Input;

/// <summary>
/// Fills the engine's input state from the keyboard and mouse once a frame, before the frame
/// runs. WASD/arrows also drive the scene's movement joystick, so the game sees the same control
/// a finger would move.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>Mouse movement in pixels times this is one unit of "Mouse X" / "Mouse Y".</summary>
    public const float MouseAxisPerPixel = 0.1f;

    private readonly (KeyboardKey Key, string Name)[] keys;
    private readonly string moveJoystickPart;
    private Scene joystickScene;
    private Joystick moveJoystick;
    private bool drivingJoystick;
    private bool mouseDown;
    private Vector2 lastMouse;
    private bool cursorLocked, cursorHidden;

    public DesktopInput(string moveJoystickPart)
    {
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
    }

    /// <summary>The joystick WASD drives: the first one whose object name contains the configured part.</summary>
    public Joystick MoveJoystick => moveJoystick;

    private readonly bool[] tapped = new bool[512];

    public void Update(Runtime rt)
    {
        var input = rt.Input;
        ApplyCursor(input);
        // A tap shorter than a frame leaves no key down by the time we look; raylib still queues
        // it, so it counts as held for one frame and is let go on the next.
        int tappedKey;
        while ((tappedKey = Raylib.GetKeyPressed()) != 0)
            if (tappedKey > 0 && tappedKey < tapped.Length) tapped[tappedKey] = true;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, name) = keys[i];
            int code = (int)key;
            bool tap = code < tapped.Length && tapped[code];
            if (tap) tapped[code] = false;
            if (Raylib.IsKeyDown(key)) input.Press(name);
            else if (tap && !input.GetKey(name)) { input.Press(name); }
            else input.Release(name);
        }
        if (Raylib.IsKeyDown(KeyboardKey.Space)) input.Press("Jump");
        else input.Release("Jump");

        float h = Axis(KeyboardKey.D, KeyboardKey.Right) - Axis(KeyboardKey.A, KeyboardKey.Left);
        float v = Axis(KeyboardKey.W, KeyboardKey.Up) - Axis(KeyboardKey.S, KeyboardKey.Down);
        input.SetAxis("Horizontal", h);
        input.SetAxis("Vertical", v);

        var mouse = Raylib.GetMousePosition();
        var md = Raylib.GetMouseDelta();
        input.SetAxis("Mouse X", md.X * MouseAxisPerPixel);
        input.SetAxis("Mouse Y", -md.Y * MouseAxisPerPixel);
        input.MousePosition = mouse;

        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !mouseDown) input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Down, mouse));
        else if (down && mouse != lastMouse) input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Move, mouse));
        else if (!down && mouseDown) input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Up, mouse));
        if (down) input.Press("Mouse0"); else input.Release("Mouse0");
        mouseDown = down;
        lastMouse = mouse;

        // raylib's desktop backend reports the held mouse as touch 0; only real extra points are touches
        input.ClearTouches();
        int touches = Raylib.GetTouchPointCount();
        if (touches > 1 || (touches == 1 && !down))
        {
            for (int i = 0; i < touches; i++)
                input.AddTouch(new Touch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i), Vector2.Zero, PointerPhase.Move));
        }

        DriveJoystick(rt, h, v);
    }

    /// <summary>The game's cursor lock and visibility requests of the last frame, passed to the window once they change.</summary>
    private void ApplyCursor(InputState input)
    {
        if (input.CursorLocked != cursorLocked)
        {
            cursorLocked = input.CursorLocked;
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

    public static Joystick FindJoystick(Scene scene, string namePart)
    {
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is Joystick j && j.Owner.Name.Contains(namePart, StringComparison.OrdinalIgnoreCase)) return j;
        return null;
    }

    private static float Axis(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;
}
