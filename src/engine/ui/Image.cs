// being reworked with the physics and interface changes: annotated for nullable references once those land
#nullable disable

namespace Cinderhold.Engine;

/// <summary>A coloured rectangle, optionally showing a named sprite.</summary>
public class Image : Graphic
{
    public string sprite;
}
