namespace Cinderhold.Engine;

/// <summary>Something drawn in an element's rectangle. Only enabled graphics with <see cref="raycastTarget"/> take the pointer.</summary>
public abstract class Graphic : GameComponent
{
    public Color color = Color.White;
    /// <summary>Receives touches: the topmost such graphic under a pointer takes it.</summary>
    public bool raycastTarget = true;
    /// <summary>
    /// A blocking marker (not enough money, max level): while shown it stops pointer presses and
    /// hotkeys from reaching whatever lies under it, the button it sits on included.
    /// </summary>
    public bool blocksPointer;

    public bool ReceivesPointer => raycastTarget && IsLive;
}
