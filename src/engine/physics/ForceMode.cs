// being reworked with the physics and interface changes: annotated for nullable references once those land
#nullable disable

namespace Cinderhold.Engine;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
