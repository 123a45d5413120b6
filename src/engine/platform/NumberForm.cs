namespace Cinderhold.Engine;

/// <summary>How a label shows a number.</summary>
public enum NumberForm
{
    /// <summary>The general form: at most 7 significant digits, no trailing zeros.</summary>
    General,
    /// <summary>The "0" form: a whole number, halves away from zero.</summary>
    Zero,
}
