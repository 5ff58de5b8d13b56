using Orbeline.Geometry;
using Orbeline.Platform.Magnetics;

namespace Orbeline.Desktop.Commands;

/// <summary>What the angles command adds to the three look angles.</summary>
/// <param name="Offset">The offset angle of the dish, when one is given: adds the elevation to set on its own scale.</param>
/// <param name="Motor">Adds the polar mount's angles.</param>
public readonly record struct AnglesChoices(float? Offset, bool Motor);

/// <summary>
/// Everything the angles command tells about one site and one satellite, computed once and written either
/// as lines ("azimuth 158.09") or as one CSV row, so that a batch row and the single command always agree.
/// The values are named by <see cref="Names"/>, which are also the CSV header's columns. One report can be
/// filled again for each row of a batch.
/// </summary>
public sealed class AnglesReport
{
    /// <summary>The values a report can hold, in the order they are written.</summary>
    public enum Value { Azimuth, Elevation, Skew, MagneticAzimuth, Declination, OffsetElevation, MountElevation, DeclinationOffset, MotorAngle }

    /// <summary>The name of each value, as the line starts with it and as its CSV column is headed.</summary>
    public static readonly string[] Names =
        ["azimuth", "elevation", "skew", "magnetic-azimuth", "declination", "offset-elevation", "mount-elevation", "declination-offset", "motor-angle"];

    public const string AboveHorizonName = "above-horizon";
    public const string BelowHorizonLine = "the satellite is below the horizon here: it cannot be received";

    private readonly double[] _values = new double[Names.Length];
    private readonly bool[] _present = new bool[Names.Length];

    /// <summary>
    /// The angles for a site (degrees, north and east positive) and a satellite longitude (east positive);
    /// <paramref name="declinationAt"/> gives the magnetic declination at a site (null when it is unknown).
    /// </summary>
    public static AnglesReport Compute(double latitude, double longitude, double satellite, AnglesChoices choices,
        Func<double, double, double?>? declinationAt)
    {
        var report = new AnglesReport();
        report.Fill(latitude, longitude, satellite, choices, declinationAt);
        return report;
    }

    /// <summary>The satellite's elevation is above 0, as the app's list requires of the satellites it offers.</summary>
    public bool AboveHorizon { get; private set; }

    public bool Has(Value value) => _present[(int)value];

    public double this[Value value] => _values[(int)value];

    /// <summary>Fills the report again for another site and satellite.</summary>
    public void Fill(double latitude, double longitude, double satellite, AnglesChoices choices,
        Func<double, double, double?>? declinationAt)
    {
        Array.Clear(_present);
        // The satellite's longitude within half a turn of the site's: across the 180° meridian (a site at 180,
        // a satellite at -180) the formulas would otherwise see a full turn between the two, and print 360.00
        // for a bearing of 0 or a skew of 90 for none.
        satellite = SatelliteNearSite(longitude, satellite);
        // A satellite far below the horizon still gets its real bearing: the app's own formula serves only
        // the satellites it can show.
        float azimuth = SatCalcul.TrueAzimuth(latitude, longitude, satellite);
        // 360.00 and 0.00 are one bearing: written the one way.
        if (Math.Round(azimuth, 2) >= 360.0) azimuth = 0f;
        float elevation = SatCalcul.getElevation(latitude, longitude, satellite);
        Set(Value.Azimuth, azimuth);
        Set(Value.Elevation, elevation);
        Set(Value.Skew, SatCalcul.getSkew(latitude, longitude, satellite));
        if (declinationAt?.Invoke(latitude, longitude) is double declination)
        {
            // A compass reads magnetic north: the bearing to turn to on it is the true azimuth less the declination.
            Set(Value.MagneticAzimuth, MagneticBearing.From(azimuth, declination));
            Set(Value.Declination, declination);
        }
        if (choices.Offset is float offset) Set(Value.OffsetElevation, elevation - offset);
        if (choices.Motor)
        {
            Set(Value.MountElevation, PolarMount.MountElevation(latitude));
            Set(Value.DeclinationOffset, PolarMount.DeclinationOffset(latitude));
            Set(Value.MotorAngle, PolarMount.MotorAngle(latitude, longitude, satellite));
        }
        AboveHorizon = elevation > 0f;
    }

    /// <summary>The satellite's longitude, turned by whole turns to lie within 180° of the site's.</summary>
    internal static double SatelliteNearSite(double siteLongitude, double satellite)
    {
        double difference = satellite - siteLongitude;
        if (difference > 180.0) return satellite - 360.0;
        if (difference < -180.0) return satellite + 360.0;
        return satellite;
    }

    /// <summary>
    /// The report as lines, "name value", two decimals each; the motor angle as its size and its side
    /// ("23.56 west"). A warning about the figures (the magnetic model out of its dates), when given, closes them.
    /// </summary>
    public void WriteLines(TextWriter output, string? warning = null)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (!_present[i]) continue;
            string line = (Value)i == Value.MotorAngle
                ? Names[i] + " " + MotorText(_values[i])
                : Names[i] + " " + AngleText.TwoDecimals(_values[i]);
            output.WriteLine(line);
        }
        if (!AboveHorizon) output.WriteLine(BelowHorizonLine);
        if (warning != null) output.WriteLine(WarningStart + warning);
    }

    /// <summary>What the warning line of <see cref="WriteLines"/> starts with.</summary>
    public const string WarningStart = "warning: ";

    /// <summary>Writes the value with two decimals into <paramref name="destination"/>; returns the length, 0 when it is absent.</summary>
    public int WriteValue(Value value, Span<char> destination) =>
        _present[(int)value] ? AngleText.WriteTwoDecimals(_values[(int)value], destination) : 0;

    private void Set(Value value, double number)
    {
        _values[(int)value] = number;
        _present[(int)value] = true;
    }

    /// <summary>The motor angle's size and side, "18.68 east" or "23.56 west"; "0.00" alone when it rounds to 0.</summary>
    internal static string MotorText(double angle)
    {
        string size = AngleText.TwoDecimals(Math.Abs(angle));
        if (size == "0.00") return size;
        return size + (angle < 0 ? " west" : " east");
    }

    /// <summary>The header of the values' columns chosen by <paramref name="choices"/>, in the order they are written.</summary>
    public static IEnumerable<Value> Columns(AnglesChoices choices)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            var value = (Value)i;
            if (value == Value.OffsetElevation && choices.Offset is null) continue;
            if (value is Value.MountElevation or Value.DeclinationOffset or Value.MotorAngle && !choices.Motor) continue;
            yield return value;
        }
    }
}
