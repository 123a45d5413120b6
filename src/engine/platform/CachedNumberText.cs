namespace Cinderhold.Engine;

/// <summary>
/// A number's text that is rebuilt only when the value, the form or the affixes change, so a
/// label refreshed every frame allocates nothing while its number stands still.
/// </summary>
public sealed class CachedNumberText
{
    private string? text;
    private float value;
    private NumberForm form;
    private string? prefix, suffix;

    /// <summary>Times the text was rebuilt (tests, figures).</summary>
    public int Builds { get; private set; }

    public string Get(float newValue, NumberForm newForm = NumberForm.General, string? newPrefix = null, string? newSuffix = null)
    {
        // bit equality: NaN matches itself, and a new NaN does not rebuild every frame
        if (text != null && BitConverter.SingleToInt32Bits(newValue) == BitConverter.SingleToInt32Bits(value)
            && newForm == form && string.Equals(newPrefix, prefix, StringComparison.Ordinal)
            && string.Equals(newSuffix, suffix, StringComparison.Ordinal))
            return text;
        value = newValue; form = newForm; prefix = newPrefix; suffix = newSuffix;
        string number = NumberFormat.Format(newValue, newForm);
        text = newPrefix == null && newSuffix == null ? number : string.Concat(newPrefix, number, newSuffix);
        Builds++;
        return text;
    }

    /// <summary>Forgets the cached text; the next Get rebuilds it.</summary>
    public void Reset() => text = null;
}
