/*
 * Pins down how floats become text and text becomes floats, independent of the culture the machine
 * runs under. Tables of examples fix the general and the whole-number form and the parser, and one
 * test repeats a few of them under a culture with a decimal comma. The last two tests cover the
 * cache in front of the formatter, which must hand back the same string instance until its input
 * changes.
 */
using System.Globalization;
using Cinderhold.Engine;

namespace Cinderhold.Engine.Tests.Platform;

public class NumberFormatTests
{
    /// <summary>
    /// The general form keeps at most seven significant digits: 1234567.8 becomes 1234568, while
    /// 12345678 no longer fits and turns to exponent form. Negative zero loses its sign.
    /// </summary>
    [Theory]
    [InlineData(3f, "3")]
    [InlineData(2.5f, "2.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(99999f, "99999")]
    [InlineData(100000f / 1000f, "100")]
    [InlineData(-0f, "0")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(0.1441246f, "0.1441246")]
    [InlineData(1000000f, "1000000")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(1e20f, "1E+20")]
    [InlineData(float.NaN, "NaN")]
    public void General_form(float value, string expected) => Assert.Equal(expected, NumberFormat.General(value));

    /// <summary>
    /// Halves round away from zero, so 2.5 gives 3 and -2.5 gives -3; rounding to even would give 2
    /// and -2. A value that rounds to zero from below, such as -0.4, must not show a minus sign.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "3")]
    [InlineData(3.5f, "4")]
    [InlineData(0.5f, "1")]
    [InlineData(1.4999999f, "1")]
    [InlineData(999.999f, "1000")]
    [InlineData(-0.4f, "0")]
    [InlineData(-0f, "0")]
    [InlineData(-2.5f, "-3")]
    [InlineData(99999f, "99999")]
    [InlineData(100000f / 1000f, "100")]
    [InlineData(16777216f, "16777216")]
    [InlineData(3e9f, "3000000000")]
    public void Zero_form(float value, string expected) => Assert.Equal(expected, NumberFormat.Zero(value));

    [Fact]
    public void Forms_ignore_the_machine_culture()
    {
        // Restored in the finally block, so a failed assertion cannot leave the comma culture
        // behind for whatever runs next.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // a comma-decimal culture made by hand: the machine may run without culture data
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            // Proves that the culture switch took hold; without it the lines below would pass even
            // for a formatter that follows the culture.
            Assert.Equal("2,5", 2.5f.ToString());
            Assert.Equal("2.5", NumberFormat.General(2.5f));
            Assert.Equal("1234568", NumberFormat.General(1234567.8f));
            Assert.True(NumberFormat.TryParseDecimal("2.5", out var v));
            Assert.Equal(2.5f, v);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Input that cannot be parsed, null included, returns false and leaves the output at 0. Outer
    /// spaces and exponents are accepted.
    /// </summary>
    [Theory]
    [InlineData("12.5", true, 12.5f)]
    [InlineData(" -3 ", true, -3f)]
    [InlineData("1e3", true, 1000f)]
    [InlineData("0.1441246", true, 0.1441246f)]
    [InlineData("", false, 0f)]
    [InlineData("abc", false, 0f)]
    [InlineData("1,5", true, 15f)]   // a comma is a group separator in the invariant culture
    [InlineData(null, false, 0f)]
    public void Parse_decimal(string text, bool ok, float expected)
    {
        Assert.Equal(ok, NumberFormat.TryParseDecimal(text, out var v));
        Assert.Equal(expected, v);
    }

    [Fact]
    public void Cached_text_is_rebuilt_only_on_change()
    {
        var c = new CachedNumberText();
        var a = c.Get(250f, NumberForm.Zero, null, "$");
        Assert.Equal("250$", a);
        // Compares instances, not contents: an equal but newly built string would fail here.
        Assert.Same(a, c.Get(250f, NumberForm.Zero, null, "$"));
        Assert.Equal(1, c.Builds);
        Assert.Equal("Rd250", c.Get(250f, NumberForm.General, "Rd"));
        Assert.Equal("251$", c.Get(250.6f, NumberForm.Zero, null, "$"));
        // Three builds for four calls: 250$, Rd250 and 251$. A change of form, prefix or suffix
        // counts as a change just as the value does.
        Assert.Equal(3, c.Builds);

        var label = new TextLabel();
        label.SetNumber(7f, NumberForm.General, "x");
        var first = label.text;
        label.SetNumber(7f, NumberForm.General, "x");
        Assert.Same(first, label.text);
    }

    [Fact]
    public void Cached_text_allocates_nothing_while_the_value_stands()
    {
        var c = new CachedNumberText();
        // The first call builds the string outside the measurement, so the probe sees only
        // repeated reads.
        c.Get(42f, NumberForm.Zero, "a", "b");
        Assert.Equal(0, AllocationProbe.Fewest(() => { for (int i = 0; i < 1000; i++) c.Get(42f, NumberForm.Zero, "a", "b"); }));
    }
}
