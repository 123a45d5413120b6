// being reworked with the physics and interface changes: annotated for nullable references once those land
#nullable disable

namespace Cinderhold.Engine;

/// <summary>A pointer went down on this component's element (or on a child that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void pointerDown(PointerEvent e);
}
