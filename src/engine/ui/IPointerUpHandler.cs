namespace Cinderhold.Engine;

/// <summary>The pointer that went down on this element came up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void pointerUp(PointerEvent e);
}
