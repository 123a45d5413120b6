using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// A seeded random player for soak runs. Before each frame it goes on with what it is doing (a
/// press, a drag, a held key) and now and then starts something new: a press on a button that is
/// shown and interactable (whatever buttons the scene has, found through the interface), that
/// button's hotkey, a drag on a joystick, a drag anywhere (the look area), a tap anywhere, or a
/// stick value as the desktop's keys give it. Presses and drags are mouse-pointer events at
/// screen positions, so they take the interface's routing, blockers included, as a player's do.
/// </summary>
public sealed class Monkey
{
    private readonly Random rng;
    private readonly List<Button> buttons = new();
    private readonly List<Joystick> sticks = new();

    // the pointer gesture in progress (one mouse), and the key held
    private bool dragging;
    private Vector2 from, to;
    private int gestureFrame, gestureLength;
    private string? heldKey;
    private int keyUntil;
    private Joystick? steered;
    private int steerUntil;
    private int frame, nextAction;

    public int Presses { get; private set; }
    public int Hotkeys { get; private set; }
    public int Drags { get; private set; }
    public int StickMoves { get; private set; }
    /// <summary>The path of the last button pressed or whose key was held (reports: what led where).</summary>
    public string? LastButton { get; private set; }
    /// <summary>The object path of that button.</summary>
    public string? LastButtonPath { get; private set; }

    /// <summary>Presses and held keys per button path: which parts of the interface a run reached.</summary>
    public readonly Dictionary<string, int> PressesByButton = new(StringComparer.Ordinal);

    private void Count(string path) => PressesByButton[path] = PressesByButton.GetValueOrDefault(path) + 1;

    // how often a button (by path) is chosen, relative to the others; 1 unless made rarer
    private readonly Dictionary<string, float> weights = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes a button (by object path) chosen a fifth as often as before, down to a hundredth: a
    /// run that keeps ending its play sessions by one button learns to press it less.
    /// </summary>
    public void MakeRarer(string? path)
    {
        if (path == null) return;
        weights[path] = MathF.Max(0.01f, Weight(path) * 0.2f);
    }

    private float Weight(string path) => weights.TryGetValue(path, out var w) ? w : 1f;

    private Button? Choose(bool withKey)
    {
        float total = 0;
        foreach (var b in buttons) if (!withKey || !string.IsNullOrEmpty(b.hotkey)) total += Weight(b.Owner.Path);
        if (total <= 0) return null;
        float x = (float)rng.NextDouble() * total;
        Button? last = null;
        foreach (var b in buttons)
        {
            if (withKey && string.IsNullOrEmpty(b.hotkey)) continue;
            last = b;
            x -= Weight(b.Owner.Path);
            if (x < 0) return b;
        }
        return last;
    }

    public Monkey(int seed) { rng = new Random(seed); }

    /// <summary>Posts this frame's input; call before each frame of the runtime.</summary>
    public void BeforeFrame(Runtime rt)
    {
        frame++;
        var scene = rt.CurrentScene;
        if (scene == null) return;
        var input = rt.Input;
        GoOn(input);
        if (frame < nextAction) return;
        nextAction = frame + rng.Next(4, 45);
        var screen = new Vector2(rt.ScreenWidth, rt.ScreenHeight);
        int pick = rng.Next(100);
        if (pick < 45) PressButton(scene, input, screen, hotkey: false);
        else if (pick < 58) PressButton(scene, input, screen, hotkey: true);
        else if (pick < 73) DragStick(scene, input, screen);
        else if (pick < 88) Drag(input, RandomPoint(screen), RandomPoint(screen), rng.Next(3, 30));
        else if (pick < 93) Drag(input, RandomPoint(screen), default, 2, tap: true);
        else SteerStick(scene);
    }

    /// <summary>Lets go of everything (before a scene is left by other means, or at the end).</summary>
    public void LetGo(Runtime rt)
    {
        if (dragging) rt.Input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Up, to));
        dragging = false;
        if (heldKey != null) rt.Input.Release(heldKey);
        heldKey = null;
        if (steered != null && steered.IsLive) steered.SetExternal(Vector2.Zero);
        steered = null;
    }

    private void GoOn(InputState input)
    {
        if (dragging)
        {
            int k = frame - gestureFrame;
            var at = Vector2.Lerp(from, to, Math.Min(1f, k / (float)gestureLength));
            input.MousePosition = at;
            input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, k >= gestureLength ? PointerPhase.Up : PointerPhase.Move, at));
            if (k >= gestureLength) dragging = false;
        }
        if (heldKey != null && frame >= keyUntil) { input.Release(heldKey); heldKey = null; }
        if (steered != null && frame >= steerUntil)
        {
            if (steered.IsLive) steered.SetExternal(Vector2.Zero);
            steered = null;
        }
    }

    private Vector2 RandomPoint(Vector2 screen) => new((float)rng.NextDouble() * screen.X, (float)rng.NextDouble() * screen.Y);

    private void Drag(InputState input, Vector2 start, Vector2 end, int frames, bool tap = false)
    {
        if (dragging) return;
        from = start;
        to = tap ? start : end;
        gestureFrame = frame;
        gestureLength = frames;
        dragging = true;
        input.MousePosition = start;
        input.AddPointer(new PointerEvent(PointerEvent.MousePointerId, PointerPhase.Down, start));
        if (!tap) Drags++;
    }

    /// <summary>Buttons a player could press now: active, enabled, interactable, with a rectangle on the screen.</summary>
    private void Gather(Scene scene, Vector2 screen)
    {
        buttons.Clear();
        sticks.Clear();
        scene.Ui.UpdateLayout();
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case Button b when b.IsLive && b.interactable && OnScreen(b.Owner, screen): buttons.Add(b); break;
                case Joystick j when j.IsLive && OnScreen(j.Owner, screen): sticks.Add(j); break;
            }
        }
    }

    private static bool OnScreen(SceneObject? o, Vector2 screen)
    {
        if (o == null || !o.ActiveInHierarchy) return false;
        var r = UiSystem.ScreenRectOf(o);
        var c = r.Center;
        return r.Width > 0 && r.Height > 0 && c.X >= 0 && c.Y >= 0 && c.X <= screen.X && c.Y <= screen.Y;
    }

    private void PressButton(Scene scene, InputState input, Vector2 screen, bool hotkey)
    {
        Gather(scene, screen);
        if (hotkey)
        {
            if (heldKey != null) return;
            // Choose(withKey: true) gives only buttons that have a key
            var k = Choose(withKey: true);
            if (k?.hotkey is not { } key) return;
            heldKey = key;
            LastButtonPath = k.Owner.Path;
            Count(LastButtonPath);
            LastButton = LastButtonPath + " (key " + k.hotkey + ")";
            keyUntil = frame + rng.Next(1, 20);
            input.Press(key);
            Hotkeys++;
            return;
        }
        if (buttons.Count == 0 || dragging) return;
        var target = Choose(withKey: false);
        if (target == null) return;
        LastButton = LastButtonPath = target.Owner.Path;
        Count(LastButtonPath);
        var c = UiSystem.ScreenRectOf(target.Owner).Center;
        // a short press, now and then a long hold (fire, speed-up)
        Drag(input, c, c, rng.Next(10) == 0 ? rng.Next(30, 240) : rng.Next(1, 6), tap: true);
        Presses++;
    }

    private void DragStick(Scene scene, InputState input, Vector2 screen)
    {
        Gather(scene, screen);
        if (sticks.Count == 0 || dragging) return;
        var r = UiSystem.ScreenRectOf(sticks[rng.Next(sticks.Count)].Owner);
        float reach = MathF.Max(r.Width, r.Height) * 0.8f;
        float angle = (float)(rng.NextDouble() * Math.PI * 2);
        Drag(input, r.Center, r.Center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach, rng.Next(20, 200));
        StickMoves++;
    }

    private void SteerStick(Scene scene)
    {
        Gather(scene, new Vector2(float.MaxValue));
        if (sticks.Count == 0 || steered != null) return;
        steered = sticks[rng.Next(sticks.Count)];
        float angle = (float)(rng.NextDouble() * Math.PI * 2);
        steered.SetExternal(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        steerUntil = frame + rng.Next(30, 300);
        StickMoves++;
    }
}
