namespace Cinderhold.Engine;

/// <summary>
/// Text in the element's rectangle. Labels let touches through unless told otherwise.
/// For numbers that change now and then use <see cref="SetNumber"/>: it rebuilds the text
/// only when the number or its affixes changed.
/// </summary>
public sealed class TextLabel : Graphic
{
    /// <summary>The text shown; null (<c>~</c> in a scene) shows nothing, as "" does.</summary>
    public string? text = "";
    /// <summary>Reference pixels.</summary>
    public float fontSize = 24;
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    [NotCloned] private CachedNumberText? cache;

    public TextLabel() { raycastTarget = false; }

    internal override void OnCloned() { cache = null; }

    /// <summary>Shows prefix + number + suffix; allocation-free while none of them change.</summary>
    public void SetNumber(float value, NumberForm form = NumberForm.General, string? prefix = null, string? suffix = null)
    {
        cache ??= new CachedNumberText();
        text = cache.Get(value, form, prefix, suffix);
    }
}
