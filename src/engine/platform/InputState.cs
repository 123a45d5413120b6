using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// What the player's devices did this frame. A host fills it before the frame runs; it is
/// cleared of one-frame events at the end of the frame.
/// </summary>
public sealed class InputState
{
    private readonly List<PointerEvent> events = new();
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> pressed = new(StringComparer.Ordinal);
    private readonly HashSet<string> released = new(StringComparer.Ordinal);
    private readonly List<Touch> touches = new();

    public IReadOnlyList<PointerEvent> PointerEvents => events;
    public IReadOnlyList<Touch> Touches => touches;
    public Vector2 MousePosition;
    public bool CursorLocked;
    public bool CursorVisible = true;
    /// <summary>Whether the game's window has the focus (the host keeps it; true with no window).</summary>
    public bool AppFocused = true;

    public void AddPointer(PointerEvent e) => events.Add(e);

    public void SetTouches(IEnumerable<Touch> list)
    {
        touches.Clear();
        touches.AddRange(list);
    }

    public void ClearTouches() => touches.Clear();
    public void AddTouch(Touch t) => touches.Add(t);

    /// <summary>Named axes: "Horizontal", "Vertical", "Mouse X", "Mouse Y".</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;
    public void SetAxis(string name, float value) => axes[name] = value;

    /// <summary>Named buttons and keys ("Jump", "E", "A").</summary>
    public bool GetButton(string name) => held.Contains(name);
    public bool GetButtonDown(string name) => pressed.Contains(name);
    public bool GetButtonUp(string name) => released.Contains(name);
    public bool GetKey(string key) => held.Contains(key);
    public bool GetKeyDown(string key) => pressed.Contains(key);

    public void Press(string name)
    {
        if (held.Add(name)) pressed.Add(name);
    }

    public void Release(string name)
    {
        if (held.Remove(name)) released.Add(name);
    }

    /// <summary>Lets go of every held key and button and stills the axes (an overlay took the input).</summary>
    public void ReleaseAll()
    {
        foreach (var name in held) released.Add(name);
        held.Clear();
        pressed.Clear();
        foreach (var key in axes.Keys) axes[key] = 0f;
    }

    internal void EndFrame()
    {
        events.Clear();
        pressed.Clear();
        released.Clear();
        axes["Mouse X"] = 0f;
        axes["Mouse Y"] = 0f;
    }
}
