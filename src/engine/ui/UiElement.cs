using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>One laid-out element of a canvas, in draw order. Read by the renderer after <see cref="UiSystem.UpdateLayout"/>.</summary>
public sealed class UiElement
{
    internal UiElement(SceneObject o, Canvas canvas) { Object = o; Canvas = canvas; }

    public SceneObject Object { get; internal set; }
    public Canvas Canvas { get; internal set; }
    /// <summary>The object's layout, or null: it fills its parent.</summary>
    public RectLayout? Layout { get; internal set; }
    /// <summary>The first graphic of the object (image, raw image, label), or null.</summary>
    public Graphic? Graphic { get; internal set; }
    /// <summary>Index of the parent element in the canvas list; −1 for the canvas itself.</summary>
    public int ParentIndex { get; internal set; }
    public int Depth { get; internal set; }

    internal UiFrame frame;

    /// <summary>Screen pixels, origin top left (screen-space canvases only).</summary>
    public UiRect ScreenRect { get; internal set; }
    /// <summary>Canvas units, y up (world-space canvases: origin at the canvas pivot).</summary>
    public UiRect CanvasRect => frame.CanvasRect;
    /// <summary>Screen pixels per reference pixel for this element (canvas scale × local scales); sizes text.</summary>
    public float PixelScale { get; internal set; }

    /// <summary>Active and drawn: the object is active and the graphic enabled.</summary>
    public bool Visible => Object.activeInHierarchy && Graphic != null && Graphic.enabled;
}

/// <summary>
/// An element's placement: its rectangle in its own local frame, and how that frame maps to
/// canvas units (canvas = offset + scale × local). Local scales compose through the tree.
/// </summary>
internal struct UiFrame
{
    public Canvas Canvas;
    public Vector2 Min, Max;
    public Vector2 Scale, Offset;

    public UiRect CanvasRect
    {
        get
        {
            var a = Offset + Scale * Min;
            var b = Offset + Scale * Max;
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            return new UiRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }
    }
}
