/*
 * Checks both directions of NumberText: Format writes a float in plain decimals, and TryParse
 * reads one back, reporting failure by its result and a value of 0.
 */
using Orbeline.Catalogue;

namespace Orbeline.Tests.Catalogue;

public class NumberTextTests
{
    // Computed at run time so that no constant folding hides single-precision rounding.
    private static float Sum(float a, float b) => a + b;
    private static float Product(float a, float b) => a * b;

    /// <summary>
    /// Rounding to seven digits hides single-precision noise, so 0.1 + 0.2 gives 0.3, but it also
    /// costs larger numbers their last digits: 12345678 becomes 12345680. Negative zero loses its
    /// sign.
    /// </summary>
    public static TheoryData<float, string> Formats => new()
    {
        { 19.2f, "19.2" },
        { 13f, "13" },
        { 0.5f, "0.5" },
        { 180f, "180" },
        { -5.25f, "-5.25" },
        { Sum(0.1f, 0.2f), "0.3" },
        { Product(1.1f, 1.1f), "1.21" },
        { 1f / 3f, "0.3333333" },
        { 1234567f, "1234567" },
        { 12345678f, "12345680" },
        { 123456789f, "123456800" },
        { 0.00001f, "0.00001" },
        { 1e-7f, "0.0000001" },
        { -1.5e-10f, "-0.00000000015" },
        { 0f, "0" },
        { float.NegativeZero, "0" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Formats_with_seven_significant_digits_and_no_exponent(float value, string expected)
    {
        Assert.Equal(expected, NumberText.Format(value));
    }

    [Theory]
    [InlineData("19.2", 19.2f)]
    [InlineData(" 30.5 ", 30.5f)]
    [InlineData("\t+5\n", 5f)]
    [InlineData("-13", -13f)]
    [InlineData("1.92e1", 19.2f)]
    [InlineData(".5", 0.5f)]
    public void Reads_decimal_numbers_with_a_point(string text, float expected)
    {
        Assert.True(NumberText.TryParse(text, out float value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// A parser that allowed group separators would read "19,2" as 192, so the comma must be
    /// refused. "1e39" is well formed but exceeds the largest float, about 3.4e38, and so is not
    /// finite.
    /// </summary>
    [Theory]
    [InlineData("19,2")]
    [InlineData("abc")]
    [InlineData("19.2x")]
    [InlineData("1 000")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e39")]
    public void Refuses_what_is_not_a_finite_number(string? text)
    {
        Assert.False(NumberText.TryParse(text, out float value));
        Assert.Equal(0f, value);
    }
}
