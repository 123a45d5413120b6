using System.Numerics;
using Cinderhold.Engine;
using Cinderhold.Game;

namespace Cinderhold.Desktop.Input;

/// <summary>
/// Plays the game from a pad through the same controls a finger uses: the left stick drives the
/// movement stick, the right stick turns the look (at the look sensitivity), the right trigger
/// and the face and shoulder buttons hold the keys of the hotkeyed buttons, so a hidden, covered
/// or blocked button ignores the pad as it ignores the key. The d-pad moves a focus over the
/// buttons on screen (the menu's included) and South presses the focused one.
/// </summary>
public sealed class PadInput
{
    /// <summary>Pixels of look drag a second at full right-stick deflection.</summary>
    public const float LookPixelsPerSecond = 900f;
    public const float StickDeadZone = 0.2f;
    private const float TriggerPressed = 0.5f;

    /// <summary>Pad buttons and the hotkeys they hold; South is also the focus's press.</summary>
    private static readonly (PadButton Button, string Key, string Badge)[] Map =
    {
        (PadButton.South, "E", "A"),
        (PadButton.East, "N", "B"),
        (PadButton.West, "F", "X"),
        (PadButton.North, "R", "Y"),
        (PadButton.LeftShoulder, "Q", "LB"),
        (PadButton.RightShoulder, "U", "RB"),
        (PadButton.RightTrigger, "Space", "RT"),
        (PadButton.Start, "Enter", "Start"),
        (PadButton.Back, "M", "Back"),
    };

    private readonly bool[] held = new bool[Map.Length];
    // buttons already down when the pad came back after a let-go (an advert card closed with A):
    // that press was the card's, so the game hears the button only once it has been let up
    private readonly bool[] spent = new bool[Map.Length];
    private bool letGo;
    private readonly bool[] dpadWas = new bool[4];
    private readonly List<SceneObject> candidates = new();
    private Scene? scene;
    private Joystick? moveStick;
    private touchfield? look;
    private bool drivingStick;
    private bool focusPressed;
    // the button South went down on: the focus may move on while South is held
    private SceneObject? focusPressedOn;

    /// <summary>The button the d-pad points at, or null.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>The pad gave input on the last frame it was read.</summary>
    public bool UsedLastFrame { get; private set; }

    /// <summary>The badge of the focused button: South presses it.</summary>
    public const string FocusBadge = "A";

    /// <summary>What a hotkey's badge shows while the pad is in use; null for keys no pad button holds.</summary>
    public static string? BadgeFor(string hotkey)
    {
        for (int i = 0; i < Map.Length; i++) if (Map[i].Key == hotkey) return Map[i].Badge;
        return null;
    }

    /// <summary>
    /// Whether another device holds a key name too (the keyboard, the mouse look's fire): the pad
    /// lets go of a key only when nothing else holds it, so letting go of RT while the mouse
    /// fires does not stop the fire.
    /// </summary>
    public Func<string, bool>? AlsoHeldBy { get; set; }

    private void LetGoOf(InputState input, string key)
    {
        if (AlsoHeldBy == null || !AlsoHeldBy(key)) input.Release(key);
    }

    /// <summary>Whether the pad holds this key name now (the keyboard must not let it go).</summary>
    public bool Holds(string key)
    {
        for (int i = 0; i < Map.Length; i++) if (held[i] && Map[i].Key == key) return true;
        return false;
    }

    /// <summary>Reads the pad for one frame, before the frame runs; <paramref name="realDelta"/> is unscaled seconds.</summary>
    public void Update(Runtime rt, IGamepad? pad, float realDelta, string moveStickPart = "move")
    {
        var input = rt.Input;
        var current = rt.CurrentScene;
        if (current != scene)
        {
            scene = current;
            moveStick = current == null ? null : DesktopInput.FindJoystick(current, moveStickPart);
            look = null;
            drivingStick = false;
            Focused = null;
            focusPressed = false;
            focusPressedOn = null;
        }
        UsedLastFrame = false;
        // a pad is read whichever window has the focus: while ours is away its buttons and sticks
        // belong to what the player is doing there, and those still held on return wait for a release
        if (pad == null || !pad.Connected || current == null || !input.AppFocused)
        {
            LetGoOfEverything(input);
            return;
        }

        var move = Stick(pad.Axis(PadAxis.LeftX), pad.Axis(PadAxis.LeftY));
        var turn = Stick(pad.Axis(PadAxis.RightX), pad.Axis(PadAxis.RightY));
        bool trigger = pad.Axis(PadAxis.RightTrigger) > TriggerPressed;
        if (move != Vector2.Zero || turn != Vector2.Zero || trigger) { UsedLastFrame = true; Focused = null; }
        DriveMoveStick(move);
        Look(turn, realDelta);
        Navigate(pad);

        bool resumed = letGo;
        letGo = false;
        for (int i = 0; i < Map.Length; i++)
        {
            var (button, key, _) = Map[i];
            bool down = pad.Down(button) || (button == PadButton.RightTrigger && trigger);
            if (resumed && down) spent[i] = true;
            if (spent[i])
            {
                if (down) continue;
                spent[i] = false;
            }
            if (down) UsedLastFrame = true;
            // South already holding its key when a focus comes up keeps holding the key until let go
            if (button == PadButton.South && !held[i] && FocusPress(down)) continue;
            if (down == held[i]) continue;
            held[i] = down;
            if (down) input.Press(key); else LetGoOf(input, key);
        }
    }

    /// <summary>Lets go of every key, the stick and the focus press (the game stops taking input).</summary>
    public void LetGo(InputState input) => LetGoOfEverything(input);

    private void LetGoOfEverything(InputState input)
    {
        letGo = true;
        for (int i = 0; i < Map.Length; i++)
            if (held[i]) { held[i] = false; LetGoOf(input, Map[i].Key); }
        if (drivingStick && moveStick != null && moveStick.Owner.Exists) moveStick.SetExternal(Vector2.Zero);
        drivingStick = false;
        if (focusPressed && focusPressedOn != null && scene != null) scene.Ui.Release(focusPressedOn);
        focusPressed = false;
        focusPressedOn = null;
    }

    /// <summary>A stick's reading past the dead zone, rescaled to 0…1 beyond it, y up.</summary>
    private static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, -y);
        float len = v.Length();
        if (!(len > StickDeadZone)) return Vector2.Zero;
        float k = Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone)) / len;
        return v * k;
    }

    private void DriveMoveStick(Vector2 v)
    {
        if (moveStick == null || !moveStick.Owner.Exists) return;
        if (v != Vector2.Zero)
        {
            moveStick.SetExternal(v);
            drivingStick = true;
        }
        else if (drivingStick)
        {
            moveStick.SetExternal(Vector2.Zero);
            drivingStick = false;
        }
    }

    private void Look(Vector2 turn, float dt)
    {
        if (turn == Vector2.Zero) return;
        if (scene == null) return;
        if (look == null || !look.Owner.Exists)
        {
            var all = scene.AllComponents;
            for (int i = 0; i < all.Count && look == null; i++) if (all[i] is touchfield t) look = t;
            if (look == null) return;
        }
        // a hidden look area (speed-up, photo mode) is not there to turn
        if (!look.IsLive) return;
        float px = LookPixelsPerSecond * dt;
        look.posX += turn.X * px * look.sensitivity;
        look.posY += turn.Y * px * look.sensitivity * 0.5f;
    }

    // ---- focus ------------------------------------------------------------------------------

    private void Navigate(IGamepad pad)
    {
        for (int d = 0; d < 4; d++)
        {
            bool down = pad.Down((PadButton)((int)PadButton.DpadUp + d));
            bool edge = down && !dpadWas[d];
            dpadWas[d] = down;
            if (down) UsedLastFrame = true;
            if (!edge) continue;
            var dir = d switch { 0 => new Vector2(0, -1), 1 => new Vector2(0, 1), 2 => new Vector2(-1, 0), _ => new Vector2(1, 0) };
            Focused = Next(dir);
        }
        if (Focused != null && !focusPressed && !Pressable(Focused)) Focused = null;
    }

    /// <summary>South on a focused button presses it (and holds it while held); true when it did.</summary>
    private bool FocusPress(bool down)
    {
        if (focusPressed)
        {
            if (down) return true;
            focusPressed = false;
            if (focusPressedOn != null) scene?.Ui.Release(focusPressedOn);
            focusPressedOn = null;
            return true;
        }
        if (!down || Focused == null || scene == null) return false;
        focusPressed = true;
        focusPressedOn = Focused;
        scene.Ui.Press(Focused);
        return true;
    }

    private SceneObject? Next(Vector2 dir)
    {
        if (scene == null) return null;
        var ui = scene.Ui;
        ui.UpdateLayout();
        candidates.Clear();
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var uc = canvases[c];
            if (!uc.Canvas.IsScreenSpace || !uc.Canvas.IsLive) continue;
            var list = uc.Elements;
            for (int i = 0; i < list.Count; i++)
                if (Pressable(list[i].Object)) candidates.Add(list[i].Object);
        }
        if (candidates.Count == 0) return null;
        var rt = scene.Runtime;
        var from = Focused != null ? UiSystem.ScreenRectOf(Focused).Center : new Vector2(rt.ScreenWidth * 0.5f, rt.ScreenHeight * 0.5f);
        SceneObject? best = null;
        float bestCost = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var o = candidates[i];
            if (o == Focused) continue;
            var v = UiSystem.ScreenRectOf(o).Center - from;
            float along = Vector2.Dot(v, dir);
            // the first press picks the button nearest the middle of the screen, whatever the direction
            if (Focused != null && along <= 1f) continue;
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float cost = Focused != null ? along + 2f * across : v.Length();
            if (cost < bestCost) { bestCost = cost; best = o; }
        }
        return best ?? Focused;
    }

    /// <summary>A shown, interactable button that a finger on its centre would press (not covered, not blocked).</summary>
    private bool Pressable(SceneObject o)
    {
        if (!o.Exists || !o.ActiveInHierarchy) return false;
        var b = o.GetComponent<Button>();
        if (b == null || !b.enabled || !b.interactable) return false;
        var r = UiSystem.ScreenRectOf(o);
        if (r.Width <= 0 || r.Height <= 0) return false;
        if (scene == null) return false;
        var hit = scene.Ui.HitTest(r.Center);
        if (hit == null || scene.Ui.IsBlockedAt(r.Center)) return false;
        for (var h = hit; h != null; h = h.Parent) if (h == o) return true;
        return false;
    }
}
