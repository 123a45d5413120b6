// being reworked with the physics and interface changes: annotated for nullable references once those land
#nullable disable

namespace Cinderhold.Engine;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
