namespace Cinderhold.Engine;

/// <summary>A rectangle showing a named texture (or render target) as it is.</summary>
public sealed class RawImage : Graphic
{
    public string? texture;
}
