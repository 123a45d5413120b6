using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// Where an element sits inside its parent's rectangle, in reference pixels with y up. The
/// anchors are fractions of the parent rectangle; <see cref="size"/> is added to the span
/// between them (with both anchors at one point it is simply the size). The object's local
/// position x/y is the pivot's offset from the anchor point, and its local scale scales the
/// element and its children about the pivot.
/// An object under a canvas without a RectLayout fills its parent (anchors 0…1, size 0).
/// </summary>
public sealed class RectLayout : GameComponent
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 size = new(100, 100);

    /// <summary>The element's rectangle on screen now (pixels, origin top left); empty off any screen canvas.</summary>
    public UiRect ScreenRect => UiSystem.ScreenRectOf(Owner);

    /// <summary>The element's rectangle in its canvas (canvas units, y up).</summary>
    public UiRect CanvasRect => UiSystem.Resolve(Owner, out var f) ? f.CanvasRect : default;
}
