using System.Numerics;

namespace Cinderhold.Engine;

/// <summary>
/// The root of an interface tree. Its elements are laid out in reference pixels; a screen-space
/// canvas scales them to the window by matching width and height half and half (geometric mean
/// of the two ratios), so the layout keeps its proportions on any window shape.
/// </summary>
public sealed class Canvas : GameComponent
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    /// <summary>Higher draws above and takes the pointer first.</summary>
    public int sortingOrder;
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 follows the width, 1 the height; 0.5 weighs both alike.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Scene shorthand for <c>renderMode: WorldSpace</c>.</summary>
    public bool worldSpace
    {
        get => renderMode == CanvasRenderMode.WorldSpace;
        set => renderMode = value ? CanvasRenderMode.WorldSpace : CanvasRenderMode.ScreenSpace;
    }

    public bool IsScreenSpace => renderMode == CanvasRenderMode.ScreenSpace;

    // position in the interface's canvas registry
    internal int uiSlot = -1;

    /// <summary>Screen pixels per reference pixel for a window of this size.</summary>
    public float ScaleFactorFor(float screenWidth, float screenHeight)
    {
        float rw = referenceResolution.X > 0 ? referenceResolution.X : 1280f;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 720f;
        if (!(screenWidth > 0) || !(screenHeight > 0)) return 1f;
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        double logW = Math.Log2(screenWidth / rw), logH = Math.Log2(screenHeight / rh);
        return (float)Math.Pow(2, logW + (logH - logW) * m);
    }

    /// <summary>Screen pixels per reference pixel for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            var rt = Scene?.Runtime;
            return rt == null ? 1f : ScaleFactorFor(rt.ScreenWidth, rt.ScreenHeight);
        }
    }

    /// <summary>A point of a world-space canvas (canvas units, y up, origin at the canvas pivot) in the world.</summary>
    public Vector3 CanvasToWorld(Vector2 p) => Transform.TransformPoint(new Vector3(p.X, p.Y, 0f));
}
