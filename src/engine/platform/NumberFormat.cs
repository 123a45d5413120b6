using System.Globalization;

namespace Cinderhold.Engine;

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
