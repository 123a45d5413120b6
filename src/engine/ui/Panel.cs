namespace Cinderhold.Engine;

/// <summary>A panel: an image that groups other elements.</summary>
public sealed class Panel : Image { }
