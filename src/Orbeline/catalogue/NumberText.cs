using System.Globalization;
using System.Text;

namespace Orbeline.Catalogue;

/// <summary>
/// The one text form of a single-precision value that is stored or compared (favourites, keys of the
/// sky view, labels): at most 7 significant digits, "." as the decimal point, no trailing zeros, never
/// an exponent, and negative zero written "0". Equal floats always give equal texts.
/// </summary>
public static class NumberText
{
    private const string SignificantDigits = "G7";

    public static string Format(float value)
    {
        // Covers negative zero too, which would otherwise print as "-0".
        if (value == 0f) return "0";
        string general = value.ToString(SignificantDigits, CultureInfo.InvariantCulture);
        int exponentAt = general.IndexOf('E');
        return exponentAt < 0 ? general : WithoutExponent(general, exponentAt);
    }

    /// <summary>
    /// Reads a decimal number the way the record lists and typed inputs are read: "." as the decimal
    /// point, white space around the number, a leading sign and an exponent accepted, the whole text
    /// must be the number. Values that do not fit a float (infinities, NaN) are refused so that they
    /// never reach the geometry.
    /// </summary>
    public static bool TryParse(string? text, out float value)
    {
        if (text is not null
            && float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float read)
            && float.IsFinite(read))
        {
            value = read;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Expands "d.ddddddE±xx" into plain digits with the decimal point moved into place.</summary>
    private static string WithoutExponent(string general, int exponentAt)
    {
        bool negative = general[0] == '-';
        int mantissaStart = negative ? 1 : 0;
        var digits = new StringBuilder(exponentAt);
        for (int i = mantissaStart; i < exponentAt; i++)
            if (general[i] != '.') digits.Append(general[i]);

        int exponent = int.Parse(general.AsSpan(exponentAt + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        // The mantissa has exactly one digit before its point.
        int pointAt = 1 + exponent;

        var result = new StringBuilder(digits.Length + Math.Abs(exponent) + 3);
        if (negative) result.Append('-');
        if (pointAt <= 0)
        {
            result.Append("0.").Append('0', -pointAt).Append(digits);
        }
        else if (pointAt >= digits.Length)
        {
            result.Append(digits).Append('0', pointAt - digits.Length);
        }
        else
        {
            result.Append(digits, 0, pointAt).Append('.').Append(digits, pointAt, digits.Length - pointAt);
        }
        return result.ToString();
    }
}
