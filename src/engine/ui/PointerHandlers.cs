using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>A pointer went down on this component's element (or on a child that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void pointerDown(PointerEvent e);
}

/// <summary>The pointer that went down on this element came up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void pointerUp(PointerEvent e);
}

/// <summary>The pointer that went down on this element moved; <c>delta</c> is in screen pixels.</summary>
public interface IDragHandler
{
    void drag(PointerEvent e, Vector2 delta);
}
