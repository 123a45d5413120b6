namespace Cinderhold.Engine;

/// <summary>
/// Runs its bound operations when a pointer goes down on it and when that pointer comes up.
/// A <see cref="hotkey"/> ("E", "Space") presses it while the key is held, as a finger would:
/// a marker over the button takes a key press too.
/// </summary>
public sealed class Button : GameComponent, IPointerDownHandler, IPointerUpHandler
{
    public List<OperationBinding> onDown = new();
    public List<OperationBinding> onUp = new();
    public string? hotkey;
    public bool interactable = true;

    [NotCloned] internal bool hotkeyHeld;
    [NotCloned] internal SceneObject? hotkeyTarget;

    /// <summary>The button's hotkey holds it pressed (the renderer draws it so); not when the key went down on it blocked or covered.</summary>
    public bool HotkeyHeld => hotkeyHeld && hotkeyTarget != null;

    internal override void OnCloned() { hotkeyHeld = false; hotkeyTarget = null; }

    public void pointerDown(PointerEvent e)
    {
        if (!interactable) return;
        Run(onDown);
    }

    public void pointerUp(PointerEvent e)
    {
        if (!interactable) return;
        Run(onUp);
    }

    private void Run(List<OperationBinding> list)
    {
        if (list == null) return;
        var scene = Scene;
        // index loop: an operation may load a scene or change the list, and this allocates nothing
        for (int i = 0; i < list.Count; i++) list[i]?.Invoke(scene);
    }
}
