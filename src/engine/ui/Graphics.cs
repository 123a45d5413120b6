namespace Cinderhold.Engine;

/// <summary>Something drawn in an element's rectangle. Only enabled graphics with <see cref="raycastTarget"/> take the pointer.</summary>
public abstract class Graphic : GameComponent
{
    public Color color = Color.White;
    /// <summary>Receives touches: the topmost such graphic under a pointer takes it.</summary>
    public bool raycastTarget = true;
    /// <summary>
    /// A blocking marker (not enough money, max level): while shown it stops pointer presses and
    /// hotkeys from reaching whatever lies under it, the button it sits on included.
    /// </summary>
    public bool blocksPointer;

    public bool ReceivesPointer => raycastTarget && IsLive;
}

/// <summary>A coloured rectangle, optionally showing a named sprite.</summary>
public class Image : Graphic
{
    public string sprite;
}

/// <summary>A panel: an image that groups other elements.</summary>
public sealed class Panel : Image { }

/// <summary>A rectangle showing a named texture (or render target) as it is.</summary>
public sealed class RawImage : Graphic
{
    public string texture;
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// Text in the element's rectangle. Labels let touches through unless told otherwise.
/// For numbers that change now and then use <see cref="SetNumber"/>: it rebuilds the text
/// only when the number or its affixes changed.
/// </summary>
public sealed class TextLabel : Graphic
{
    public string text = "";
    /// <summary>Reference pixels.</summary>
    public float fontSize = 24;
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    [NotCloned] private CachedNumberText cache;

    public TextLabel() { raycastTarget = false; }

    internal override void OnCloned() { cache = null; }

    /// <summary>Shows prefix + number + suffix; allocation-free while none of them change.</summary>
    public void SetNumber(float value, NumberForm form = NumberForm.General, string prefix = null, string suffix = null)
    {
        cache ??= new CachedNumberText();
        text = cache.Get(value, form, prefix, suffix);
    }
}
