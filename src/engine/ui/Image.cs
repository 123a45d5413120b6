namespace Cinderhold.Engine;

/// <summary>A coloured rectangle, optionally showing a named sprite.</summary>
public class Image : Graphic
{
    public string? sprite;
}
