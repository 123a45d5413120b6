namespace Cinderhold.Engine;

/// <summary>A pointer went down on this component's element (or on a child that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void pointerDown(PointerEvent e);
}
