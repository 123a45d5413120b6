// being reworked with the physics and interface changes: annotated for nullable references once those land
#nullable disable

namespace Cinderhold.Engine;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }
