using System.Globalization;

namespace Orbeline.Geometry;

/// <summary>
/// Plain decimal numbers as people type them for angles: an optional sign, digits and at most one decimal
/// point, "." or ",". A batch reads millions of them: the usual short ones are read here with integer
/// arithmetic, anything else by the framework (which decides what it accepts), and both give the nearest
/// double to the text.
/// </summary>
public static class DecimalText
{
    // Every whole number below 10^15 is exact in a double, and so is every power of ten up to 10^22: the
    // quotient of two exact doubles is rounded once, to the nearest, so it is the nearest double to the text.
    private const int ExactDigits = 15;
    private static readonly double[] PowersOfTen =
        [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22];

    /// <summary>
    /// Reads the whole of <paramref name="text"/> as a plain decimal number (no white space, exponent,
    /// thousands separator or infinity); false when it is not one.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out double value)
    {
        value = 0;
        int i = 0;
        bool negative = false;
        if (i < text.Length && text[i] is '-' or '+')
        {
            negative = text[i] == '-';
            i++;
        }
        ulong digits = 0;
        int significant = 0, decimals = 0, count = 0;
        bool point = false;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '.' or ',')
            {
                if (point) return false;
                point = true;
                continue;
            }
            uint d = (uint)(c - '0');
            if (d > 9) return Framework(text, out value);
            count++;
            if (point) decimals++;
            if (digits == 0 && d == 0) continue; // a leading zero
            if (++significant > ExactDigits) return Framework(text, out value);
            digits = digits * 10 + d;
        }
        if (count == 0) return Framework(text, out value);
        if (decimals >= PowersOfTen.Length) return Framework(text, out value);
        value = digits / PowersOfTen[decimals];
        if (negative) value = -value;
        return true;
    }

    /// <summary>Any other text, read by the framework with its comma turned into a point.</summary>
    private static bool Framework(ReadOnlySpan<char> text, out double value)
    {
        const int MaxStack = 256;
        Span<char> number = text.Length <= MaxStack ? stackalloc char[text.Length] : new char[text.Length];
        text.CopyTo(number);
        number.Replace(',', '.');
        return double.TryParse(number, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);
    }
}
