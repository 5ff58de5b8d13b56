using System.Globalization;

namespace Orbeline.Geometry;

/// <summary>How angles are written for a person: exactly two decimals with ".", and "°" on screens.</summary>
public static class AngleText
{
    /// <summary>Exactly two decimals; a value that rounds to zero is "0.00", never "-0.00".</summary>
    public static string TwoDecimals(double value)
    {
        string text = value.ToString("F2", CultureInfo.InvariantCulture);
        return text == "-0.00" ? "0.00" : text;
    }

    /// <summary>Two decimals followed by "°", as every screen shows an angle.</summary>
    public static string Degrees(float angle) => TwoDecimals(angle) + "°";
}
