using System.Globalization;

namespace Orbeline.Geometry;

/// <summary>
/// How angles are written for a person: exactly two decimals with "." whatever the system's culture, a
/// value that rounds to zero as "0.00" (never "-0.00"), and "°" on screens. Every angle a screen shows with
/// two decimals is written here.
/// </summary>
public static class AngleText
{
    /// <summary>Room enough for any angle the screens write, sign, digits, point and "°" included.</summary>
    public const int MaxLength = 32;

    private const string NegativeZero = "-0.00";

    /// <summary>Exactly two decimals; a value that rounds to zero is "0.00", never "-0.00".</summary>
    public static string TwoDecimals(double value)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..WriteTwoDecimals(value, text)]);
    }

    /// <summary>
    /// Writes <see cref="TwoDecimals"/> into <paramref name="destination"/> (at least <see cref="MaxLength"/>
    /// long) without allocating; returns the length written.
    /// </summary>
    public static int WriteTwoDecimals(double value, Span<char> destination)
    {
        if (!value.TryFormat(destination, out int written, "F2", CultureInfo.InvariantCulture))
            written = 0;
        if (destination[..written].SequenceEqual(NegativeZero))
        {
            "0.00".CopyTo(destination);
            written = 4;
        }
        return written;
    }

    /// <summary>Two decimals followed by "°", as every screen shows an angle.</summary>
    public static string Degrees(float angle)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..WriteDegrees(angle, text)]);
    }

    /// <summary>
    /// Writes <see cref="Degrees"/> into <paramref name="destination"/> (at least <see cref="MaxLength"/>
    /// long) without allocating, for labels that follow a sensor every frame; returns the length written.
    /// </summary>
    public static int WriteDegrees(float angle, Span<char> destination)
    {
        // Widened first, as the text forms of a float's value everywhere else in the app are.
        int written = WriteTwoDecimals(angle, destination[..(MaxLength - 1)]);
        destination[written++] = '°';
        return written;
    }
}
