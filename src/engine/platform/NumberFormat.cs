using System.Globalization;

namespace Cinderhold.Engine;

/// <summary>How a label shows a number.</summary>
public enum NumberForm
{
    /// <summary>The general form: at most 7 significant digits, no trailing zeros.</summary>
    General,
    /// <summary>The "0" form: a whole number, halves away from zero.</summary>
    Zero,
}

/// <summary>
/// Number text in the invariant culture, whatever the machine's locale. Neither form ever
/// shows "-0": a value that rounds to zero is plain "0".
/// </summary>
public static class NumberFormat
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>At most 7 significant digits, no trailing zeros, no group separators (3 → "3", 2.5 → "2.5").</summary>
    public static string General(float value)
    {
        if (value == 0f) return "0"; // also −0
        return value.ToString("G7", Invariant);
    }

    /// <summary>The "0" form: rounds to a whole number with halves away from zero (2.5 → "3", −2.5 → "-3").</summary>
    public static string Zero(float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) return value.ToString(Invariant);
        // the float widens to double exactly, so the halfway test sees the float's true value
        double r = Math.Round((double)value, MidpointRounding.AwayFromZero);
        if (r == 0d) return "0";
        return r.ToString("0", Invariant);
    }

    public static string Format(float value, NumberForm form) =>
        form == NumberForm.Zero ? Zero(value) : General(value);

    /// <summary>Parses a decimal number ("12.5", " -3 ", "1e3") in the invariant culture.</summary>
    public static bool TryParseDecimal(string text, out float value)
    {
        if (text == null) { value = 0f; return false; }
        return float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Invariant, out value);
    }
}

/// <summary>
/// A number's text that is rebuilt only when the value, the form or the affixes change, so a
/// label refreshed every frame allocates nothing while its number stands still.
/// </summary>
public sealed class CachedNumberText
{
    private string text;
    private float value;
    private NumberForm form;
    private string prefix, suffix;

    /// <summary>Times the text was rebuilt (tests, figures).</summary>
    public int Builds { get; private set; }

    public string Get(float newValue, NumberForm newForm = NumberForm.General, string newPrefix = null, string newSuffix = null)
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
