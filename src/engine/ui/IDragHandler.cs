using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>The pointer that went down on this element moved; <c>delta</c> is in screen pixels.</summary>
public interface IDragHandler
{
    void drag(PointerEvent e, Vector2 delta);
}
