// being reworked with the physics and interface changes: annotated for nullable references once those land
#nullable disable

namespace Cinderhold.Engine;

/// <summary>A panel: an image that groups other elements.</summary>
public sealed class Panel : Image { }
