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
    /// long) without allocating; returns the length written. The digits are those of the framework's "F2":
    /// the exact binary value rounded to the nearest hundredth, an exact half to the even one.
    /// </summary>
    public static int WriteTwoDecimals(double value, Span<char> destination)
    {
        if (!TryWriteHundredths(value, destination, out int written))
        {
            // Beyond the whole numbers a double holds exactly, NaN and the infinities: the framework's own form.
            if (!value.TryFormat(destination, out written, "F2", CultureInfo.InvariantCulture))
                written = 0;
        }
        if (destination[..written].SequenceEqual(NegativeZero))
        {
            "0.00".CopyTo(destination);
            written = 4;
        }
        return written;
    }

    /// <summary>
    /// The value in hundredths, rounded on its exact binary value with integer arithmetic as "F2" rounds, for magnitudes
    /// below 2^50: value = mantissa · 2^exponent, so value · 100 = mantissa · 25 · 2^(exponent + 2), whose
    /// whole part and remainder a shift gives exactly.
    /// </summary>
    private static bool TryWriteHundredths(double value, Span<char> destination, out int written)
    {
        written = 0;
        ulong bits = BitConverter.DoubleToUInt64Bits(value);
        int biased = (int)(bits >> 52) & 0x7FF;
        ulong mantissa = bits & 0xF_FFFF_FFFF_FFFFUL;
        if (biased != 0) mantissa |= 1UL << 52;
        int exponent = (biased == 0 ? 1 : biased) - 1075;
        if (exponent >= 50 - 52) return false;
        // mantissa · 25 < 2^58; the value · 100 is it over 2^shift, shift > 0 here.
        ulong scaled = mantissa * 25;
        int shift = -(exponent + 2);
        ulong hundredths;
        if (shift >= 60) hundredths = 0; // below half a hundredth
        else
        {
            hundredths = scaled >> shift;
            ulong remainder = scaled & ((1UL << shift) - 1);
            ulong half = 1UL << (shift - 1);
            if (remainder > half || (remainder == half && (hundredths & 1) == 1)) hundredths++;
        }
        int at = 0;
        // A negative value that rounds to zero is written "-0.00", as the framework writes it.
        if ((long)bits < 0) destination[at++] = '-';
        ulong whole = hundredths / 100;
        int cents = (int)(hundredths - whole * 100);
        int count = 1;
        for (ulong rest = whole / 10; rest != 0; rest /= 10) count++;
        if (destination.Length < at + count + 3) return false;
        // The whole part's digits from its last one back.
        for (int i = at + count - 1; i >= at; i--)
        {
            ulong next = whole / 10;
            destination[i] = (char)('0' + (int)(whole - next * 10));
            whole = next;
        }
        at += count;
        destination[at++] = '.';
        destination[at++] = (char)('0' + cents / 10);
        destination[at++] = (char)('0' + cents % 10);
        written = at;
        return true;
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
